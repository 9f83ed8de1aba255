namespace Croptown.Engine;

/// <summary>
/// Keeps the active virtual cameras and the brains that follow them, and moves the brains after the
/// late steps of each frame, so the camera sees where everything ended up. Virtual cameras and brains
/// add it to their world themselves.
/// </summary>
public sealed class CameraRig : WorldService
{
    // In activation order, so the last of equal priority is the latest activated.
    private readonly List<VirtualCamera> cameras = new();
    private readonly List<CameraBrain> brains = new();

    /// <summary>The brain of the main camera: the first enabled one.</summary>
    public CameraBrain? Main => brains.Count > 0 ? brains[0] : null;

    /// <summary>The active virtual camera of highest priority; between equals, the one activated last.</summary>
    public VirtualCamera? Leading
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in cameras)
                if (best is null || c.Priority >= best.Priority) best = c;
            return best;
        }
    }

    protected internal override void AfterLateFrame()
    {
        foreach (var c in cameras) c.UpdatePose();
        var leading = Leading;
        foreach (var b in brains) b.Follow(leading, World.Time.Delta);
    }

    internal static CameraRig Of(World world) => world.GetService<CameraRig>() ?? world.AddService(new CameraRig());

    internal void Add(VirtualCamera camera)
    {
        cameras.Remove(camera);
        cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!brains.Contains(brain)) brains.Add(brain);
    }

    internal void Remove(CameraBrain brain) => brains.Remove(brain);
}
