using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Content.Bot;

/// <summary>What the bot plays with: the gamepad's stick with the pointer for buttons (as by default), or one input alone.</summary>
public enum BotInput
{
    StickAndPointer,
    /// <summary>The walking keys, Tab to move the focus and Enter to press.</summary>
    Keys,
    /// <summary>The stick, the d-pad to move the focus and A to press.</summary>
    Pad,
    /// <summary>Clicks on the ground to walk there and clicks on buttons.</summary>
    Mouse,
}

/// <summary>
/// The bot's hands: they turn its wish to walk one way and to press a button into the input of one kind.
/// A key is held for one frame and let go the next, as a finger would; so is a click.
/// </summary>
public sealed class BotHands(BotInput input)
{
    /// <summary>Seconds of play between two clicks on the ground while walking by mouse.</summary>
    public const double ClickEvery = 0.4;

    /// <summary>How far ahead, in metres, a walking click lands.</summary>
    public const float ClickAhead = 2.5f;

    public BotInput Input => input;

    private Key down;
    private bool pointerDown, walkClick;
    private double lastClick = double.MinValue;

    /// <summary>Walks along <paramref name="axes"/> (the stick's axes; zero stops) from <paramref name="from"/> towards <paramref name="goal"/>.</summary>
    public void Walk(World world, Vector2 axes, Vector3 from, Vector3 goal)
    {
        var display = Display.Of(world);
        switch (input)
        {
            case BotInput.StickAndPointer or BotInput.Pad:
                display.GamepadStick = axes;
                break;
            case BotInput.Keys:
                var keys = world.Input.Bindings;
                world.Input.SetKey(keys[KeyAction.WalkUp], axes.Y > 0.38f);
                world.Input.SetKey(keys[KeyAction.WalkDown], axes.Y < -0.38f);
                world.Input.SetKey(keys[KeyAction.WalkRight], axes.X > 0.38f);
                world.Input.SetKey(keys[KeyAction.WalkLeft], axes.X < -0.38f);
                break;
            case BotInput.Mouse:
                if (walkClick) { LetGo(world); return; }
                if (pointerDown || axes == Vector2.Zero || world.Time.SinceStart - lastClick < ClickEvery) return;
                if (ClickPoint(world, axes, from, goal) is { } at) Click(world, at);
                break;
        }
    }

    /// <summary>
    /// Works towards pressing <paramref name="button"/>; true on the frame the press goes down (let it go with
    /// <see cref="Release"/> the next). Keys and the d-pad first move the focus onto it, one step a frame pair.
    /// </summary>
    public bool Press(World world, Button button, Vector2 centre)
    {
        if (down != Key.None || pointerDown || walkClick) { Release(world); return false; }
        var display = Display.Of(world);
        switch (input)
        {
            case BotInput.Keys:
                Hold(world, display.FocusedButton == button ? Key.Enter : Key.Tab);
                return display.FocusedButton == button;
            case BotInput.Pad:
                Hold(world, display.FocusedButton == button ? Key.PadA : Towards(display, centre));
                return display.FocusedButton == button;
            default:
                world.Input.SetPointer(centre, true);
                pointerDown = true;
                return true;
        }
    }

    /// <summary>Lets go of the key or the pointer pressed last.</summary>
    public void Release(World world)
    {
        if (down != Key.None) world.Input.SetKey(down, false);
        down = Key.None;
        if (pointerDown || walkClick) LetGo(world);
    }

    private void Hold(World world, Key key)
    {
        world.Input.SetKey(key, true);
        down = key;
    }

    private void Click(World world, Vector2 at)
    {
        world.Input.SetPointer(at, true);
        walkClick = true;
        lastClick = world.Time.SinceStart;
    }

    private void LetGo(World world)
    {
        world.Input.SetPointer(world.Input.PointerPosition, false);
        pointerDown = walkClick = false;
    }

    /// <summary>The d-pad direction from the focused button towards a screen point; down when nothing has the focus.</summary>
    private static Key Towards(Display display, Vector2 centre)
    {
        if (display.FocusedButton is not { } focused) return Key.PadDown;
        var d = centre - focused.Box.ScreenRect.Centre;
        return MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0f ? Key.PadRight : Key.PadLeft) : (d.Y > 0f ? Key.PadUp : Key.PadDown);
    }

    // Nearer, then further, then a little to either side: a card over the way is clicked round, as a person would.
    private static readonly (float Reach, float Turn)[] tries = { (1f, 0f), (0.5f, 0f), (1.6f, 0f), (1f, 0.45f), (1f, -0.45f), (1f, 0.9f), (1f, -0.9f) };

    /// <summary>A point on the play area to click for a walk along <paramref name="axes"/>, never past the goal when going straight.</summary>
    private static Vector2? ClickPoint(World world, Vector2 axes, Vector3 from, Vector3 goal)
    {
        var direction = new Vector3(-axes.X, 0f, -axes.Y);
        float reach = MathF.Min(ClickAhead, new Vector2(goal.X - from.X, goal.Z - from.Z).Length());
        foreach (var (share, turn) in tries)
        {
            var way = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Axis.Up, turn));
            if (GroundPoint(world, from + way * reach * share) is { } at) return at;
        }
        return null;
    }

    /// <summary>Where on the screen a ground point shows, if it is on the play area (no control over it).</summary>
    private static Vector2? GroundPoint(World world, Vector3 point)
    {
        var brain = world.GetService<CameraRig>()?.Main;
        if (brain is null) return null;
        var screen = brain.WorldToScreen(point);
        var at = new Vector2(screen.X, screen.Y);
        var size = world.Input.ScreenSize;
        if (screen.Z <= 0f || at.X < 0f || at.Y < 0f || at.X > size.X || at.Y > size.Y) return null;
        return Display.Of(world).ElementAt(at)?.GameObject.GetBehaviour<Joystick>() is not null ? at : null;
    }
}
