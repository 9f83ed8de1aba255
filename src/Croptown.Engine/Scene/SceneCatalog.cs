namespace Croptown.Engine;

/// <summary>The scenes of the game by build index, the active scene, and replacing it.</summary>
public sealed class SceneCatalog
{
    private readonly World world;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> builders = new();
    private SceneLoad? pending;

    internal SceneCatalog(World world) => this.world = world;

    public Scene? Active { get; private set; }

    /// <summary>
    /// Collects the garbage once a scene is built. The old scene and the building of the new one leave
    /// megabytes behind: a host that plays for minutes collects them in a frame that is long already,
    /// rather than minutes into play, where the pause would show as a stutter. Off for short-lived worlds
    /// (tests), where a full collection a scene costs more than it saves.
    /// </summary>
    public bool CollectAfterLoad { get; set; }

    /// <summary>Fires after a new scene has been built and its creation steps have run.</summary>
    public GameEvent Loaded { get; } = new();

    public void Register(int buildIndex, string name, Action<Scene> build) => builders[buildIndex] = (name, build);

    public bool Has(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public SceneLoad Load(int buildIndex) => Request(buildIndex, framesLeft: 0);

    /// <summary>Replaces the active scene in the background; the swap happens at the end of a later frame.</summary>
    public SceneLoad LoadAsync(int buildIndex) => Request(buildIndex, framesLeft: 1);

    /// <summary>Replaces the active scene at once. For hosts starting the run and for tests.</summary>
    public void LoadNow(int buildIndex)
    {
        var load = new SceneLoad(buildIndex);
        Replace(load);
    }

    private SceneLoad Request(int buildIndex, int framesLeft)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            Log.Error($"There is no scene with build index {buildIndex}.");
            return new SceneLoad(buildIndex) { IsDone = true, Progress = 1f };
        }
        pending = new SceneLoad(buildIndex) { FramesLeft = framesLeft };
        return pending;
    }

    internal void ApplyRequestedChange()
    {
        if (pending is null) return;
        if (pending.FramesLeft > 0)
        {
            pending.FramesLeft--;
            pending.Progress = 0.9f;
            return;
        }
        var load = pending;
        pending = null;
        Replace(load);
    }

    private void Replace(SceneLoad load)
    {
        if (!builders.TryGetValue(load.BuildIndex, out var entry))
        {
            Log.Error($"There is no scene with build index {load.BuildIndex}.");
            load.IsDone = true;
            return;
        }
        var old = Active;
        if (old is not null)
        {
            var doomed = new List<GameObject>();
            foreach (var o in world.Registry.Objects)
                if (o.Scene == old && o.Transform.Parent is null && !o.IsDestroyed) doomed.Add(o);
            foreach (var o in doomed) world.Lifecycle.DestroyTree(o);
            world.Registry.CompactAll();
            world.ForgetPools();
            old.IsLoaded = false;
        }
        var scene = new Scene(world, load.BuildIndex, entry.Name);
        Active = scene;
        using (world.Lifecycle.Defer())
        {
            try { entry.Build(scene); }
            catch (Exception e) { Log.Exception(e, $"building scene {scene}"); }
        }
        scene.IsLoaded = true;
        load.Progress = 1f;
        load.IsDone = true;
        Loaded.Invoke();
        if (CollectAfterLoad) GC.Collect();
    }
}
