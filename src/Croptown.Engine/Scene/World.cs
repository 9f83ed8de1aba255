using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Everything that lives in one run: the objects, the clock, input, routines and the services that
/// take part in the frame. <see cref="Step"/> runs one frame.
/// </summary>
public sealed class World
{
    private readonly List<WorldService> services = new();
    private readonly List<(GameObject Target, double Due, int Life)> timedDestroys = new();
    private readonly Dictionary<Prefab, PrefabPool> pools = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Behaviour> destroyBehaviourQueue = new();
    private double fixedAccumulator;
    private long nextObjectId;

    public World(int seed = 0)
    {
        Random = new GameRandom(seed);
        Registry = new Registry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Scenes = new SceneCatalog(this);
        App = new AppState();
    }

    public Clock Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public WallClock WallClock { get; } = new();
    public SceneCatalog Scenes { get; }
    public AppState App { get; }

    /// <summary>The player's settings and the save record; a store in memory until the host gives a file.</summary>
    public KeyValueStore Store { get; set; } = KeyValueStore.InMemory();

    internal Registry Registry { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Calls { get; }

    internal long NextObjectId() => nextObjectId++;

    // Objects -----------------------------------------------------------------------------------

    /// <summary>Makes an empty active object in the active scene, optionally under a parent.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name, Scenes.Active);
        Registry.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// <summary>
    /// Builds a prefab. The whole hierarchy exists before any of its behaviours gets its creation step,
    /// and those steps run before this returns.
    /// </summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (Lifecycle.Defer())
        {
            var obj = prefab.Build(this);
            if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
    }

    public GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        using (Lifecycle.Defer())
        {
            var obj = prefab.Build(this);
            if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
            return obj;
        }
    }

    /// <summary>Removes the object and its children at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(GameObject? obj, float delay = 0f)
    {
        if (!obj.Exists() || obj!.DestroyRequested) return;
        if (delay > 0f)
        {
            timedDestroys.Add((obj, Time.SinceStart + delay, obj.Life));
            return;
        }
        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>
    /// A copy of the prefab from its pool, for things that come and go all the time. Destroying it puts it
    /// back to rest in the pool at the end of the frame instead, where the next spawn wakes it.
    /// </summary>
    public GameObject Spawn(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        PoolOf(prefab).Take(position, rotation, parent);

    /// <summary>A pooled copy under <paramref name="parent"/> (or at the top) in the prefab's own local pose.</summary>
    public GameObject Spawn(Prefab prefab, Transform? parent) => PoolOf(prefab).Take(parent);

    /// <summary>
    /// Builds copies of the prefab into its pool until <paramref name="copies"/> rest there: what comes and
    /// goes in steady play is then built while the scene loads, not in the middle of play.
    /// </summary>
    public void WarmPool(Prefab prefab, int copies) => PoolOf(prefab).Fill(copies);

    /// <summary>Pools of prefabs spawned or warmed since the scene was built.</summary>
    internal int PoolCount => pools.Count;

    /// <summary>The old scene's copies went with it; its pools, which would keep them, go too.</summary>
    internal void ForgetPools() => pools.Clear();

    private PrefabPool PoolOf(Prefab prefab)
    {
        if (!pools.TryGetValue(prefab, out var pool)) pools[prefab] = pool = new PrefabPool(this, prefab);
        return pool;
    }

    /// <summary>Removes one behaviour at the end of this frame.</summary>
    public void Destroy(Behaviour? behaviour)
    {
        if (!behaviour.Exists()) return;
        destroyBehaviourQueue.Add(behaviour!);
    }

    /// <summary>Removes an object at once, outside the frame order. For hosts and scene changes.</summary>
    public void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        Lifecycle.DestroyTree(obj);
        Registry.Compact();
    }

    // Searches: active objects only ------------------------------------------------------------

    public GameObject? FindWithTag(string tag) => Registry.FirstWithTag(tag);

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Registry.AllWithTag(tag, list);
        return list;
    }

    /// <summary>Adds every active object with the tag to <paramref name="into"/>, for callers that search every frame.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into) => Registry.AllWithTag(tag, into);

    public GameObject? Find(string name) => Registry.FirstNamed(name);

    public T? FindBehaviour<T>() where T : class => Registry.FirstBehaviour<T>();

    public List<T> FindBehaviours<T>() where T : class
    {
        var list = new List<T>();
        Registry.AllBehaviours(list);
        return list;
    }

    /// <summary>Adds every behaviour of the type on active objects to <paramref name="into"/>.</summary>
    public void FindBehaviours<T>(List<T> into) where T : class => Registry.AllBehaviours(into);

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => Registry.LiveObjects;

    // Services ----------------------------------------------------------------------------------

    public T AddService<T>(T service) where T : WorldService
    {
        service.World = this;
        services.Add(service);
        service.OnAdded();
        return service;
    }

    public T? GetService<T>() where T : WorldService
    {
        foreach (var s in services)
            if (s is T t) return t;
        return null;
    }

    public T RequireService<T>() where T : WorldService =>
        GetService<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not part of this world.");

    // Application notifications ----------------------------------------------------------------

    /// <summary>Tells every live behaviour that the app went to the background (true) or came back (false).</summary>
    public void NotifyPause(bool paused)
    {
        if (App.Paused == paused) return;
        App.Paused = paused;
        Lifecycle.ForEachLive(b => b.OnAppPause(paused));
    }

    /// <summary>Tells every live behaviour that the app is quitting. Runs once.</summary>
    public void NotifyQuit()
    {
        if (App.QuitNotified) return;
        App.QuitNotified = true;
        Lifecycle.ForEachLive(b => b.OnAppQuit());
    }

    // The frame ---------------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        var t = Time;
        float unscaled = Math.Clamp(realDelta, 0f, Clock.MaxFrame);
        t.FrameCount++;
        t.UnscaledDelta = unscaled;
        t.FrameDelta = unscaled * t.Scale;
        t.RealSinceStart += unscaled;

        for (int i = 0; i < services.Count; i++) services[i].BeginFrame();

        // 1. fixed steps from scaled time
        fixedAccumulator = Math.Min(fixedAccumulator + t.FrameDelta, t.MaxFixedCatchUp);
        double fixedStep = t.FixedStep;
        t.InFixedStep = true;
        t.Delta = t.FixedStep;
        while (fixedAccumulator >= fixedStep - 1e-7)
        {
            fixedAccumulator -= fixedStep;
            Lifecycle.RunFixedSteps();
            for (int i = 0; i < services.Count; i++) services[i].AfterFixedStep();
        }
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        t.InFixedStep = false;
        t.Delta = t.FrameDelta;
        t.SinceStart += t.FrameDelta;

        // 2. first-frame steps, then per-frame steps
        Lifecycle.RunFirstFrames();
        Lifecycle.RunFrames();

        // 3. routines and delayed calls
        Routines.RunFrameWaits();
        Calls.Run();
        RunTimedDestroys();

        // 4. tweens and other animation
        for (int i = 0; i < services.Count; i++) services[i].Animate();

        // 5. late steps, then the camera
        Lifecycle.RunLateFrames();
        for (int i = 0; i < services.Count; i++) services[i].AfterLateFrame();

        // 6. drawing
        for (int i = 0; i < services.Count; i++) services[i].Draw();

        // 7. end of frame
        Routines.RunEndOfFrame();

        // 8. destruction, then a requested scene change
        FlushDestroys();
        Scenes.ApplyRequestedChange();
        Lifecycle.Compact();
        Routines.Compact();
    }

    private void RunTimedDestroys()
    {
        // One pass that keeps what is not due yet in its order: removing entries one by one would shift the list for each.
        int kept = 0;
        for (int i = 0; i < timedDestroys.Count; i++)
        {
            var (target, due, life) = timedDestroys[i];
            // A pooled copy given back and woken since is in a new life the timer was not meant for.
            if (target.IsDestroyed || target.Life != life) continue;
            if (Time.SinceStart + 1e-6 < due)
            {
                timedDestroys[kept++] = timedDestroys[i];
                continue;
            }
            Destroy(target);
        }
        timedDestroys.RemoveRange(kept, timedDestroys.Count - kept);
    }

    internal void FlushDestroys()
    {
        if (destroyQueue.Count == 0 && destroyBehaviourQueue.Count == 0) return;
        // Destroy steps may destroy more; keep going until the queue is empty.
        for (int i = 0; i < destroyBehaviourQueue.Count; i++) Lifecycle.DestroyBehaviour(destroyBehaviourQueue[i]);
        destroyBehaviourQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.Pool is { } pool && obj.ActiveSelf) pool.Return(obj);
            else Lifecycle.DestroyTree(obj);
        }
        destroyQueue.Clear();
        Registry.Compact();
    }
}
