using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A world without a window: build a scene from code, step frames of a chosen length, write input
/// and move the wall clock. Tests of every layer use it; headless runs use the same stepping.
/// </summary>
public sealed class TestWorld
{
    private DateTime now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public TestWorld(int seed = 1, KeyValueStore? store = null)
    {
        World = new World(seed);
        if (store is not null) World.Store = store;
        World.WallClock.Source = () => now;
        World.App.ReachabilitySource = () => Reachability;
    }

    public World World { get; }
    public InputState Input => World.Input;
    public Clock Time => World.Time;

    /// <summary>What the network reports; reachable unless a test says otherwise.</summary>
    public Reachability Reachability { get; set; } = Reachability.LocalArea;

    /// <summary>The wall clock; it moves only when a test moves it.</summary>
    public DateTime Now
    {
        get => now;
        set => now = value;
    }

    /// <summary>Registers a scene under a build index and, unless told otherwise, loads it at once.</summary>
    public void AddScene(int buildIndex, Action<Scene> build, bool load = true)
    {
        World.Scenes.Register(buildIndex, $"Scene {buildIndex}", build);
        if (load) World.Scenes.LoadNow(buildIndex);
    }

    /// <summary>Loads a scene at once that <paramref name="build"/> makes, as build index 0.</summary>
    public void Build(Action<Scene> build) => AddScene(0, build);

    public void Step(int frames = 1, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.Commit();
            World.Step(frameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(frames, frameTime);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false if that takes longer than <paramref name="seconds"/> of game time.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, pausing between them for work that other threads
    /// deliver (HTTP answers); false if <paramref name="limit"/> of real time passes first.
    /// </summary>
    public bool StepUntilDelivered(Func<bool> done, TimeSpan limit, float frameTime = 1f / 60f)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            Thread.Sleep(2);
            Step(1, frameTime);
        }
        return true;
    }

    public void HoldKey(Key key) => Input.SetKey(key, true);
    public void ReleaseKey(Key key) => Input.SetKey(key, false);

    /// <summary>Holds a key for one frame and lets it go the next.</summary>
    public void PressKey(Key key)
    {
        HoldKey(key);
        Step();
        ReleaseKey(key);
        Step();
    }

    /// <summary>Types text as the keyboard would, arriving with the next frame.</summary>
    public void Type(string text) => Input.Type(text);

    public void PointerPress(Vector2 position) => Input.SetPointer(position, true);
    public void PointerMove(Vector2 position) => Input.SetPointer(position, Input.PointerHeld);
    public void PointerRelease() => Input.SetPointer(Input.PointerPosition, false);

    /// <summary>Drives every joystick with these axes, as a gamepad stick would, until set back to 0.</summary>
    public void SetJoystick(float horizontal, float vertical) =>
        Display.Of(World).GamepadStick = new Vector2(horizontal, vertical);
}
