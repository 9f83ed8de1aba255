namespace Croptown.Engine;

/// <summary>A part of the engine that takes part in the frame (physics, tweens, the camera rig, drawing).</summary>
public abstract class WorldService
{
    public World World { get; internal set; } = null!;

    protected internal virtual void OnAdded() { }
    /// <summary>Before the fixed steps (deliveries from other threads land here).</summary>
    protected internal virtual void BeginFrame() { }
    /// <summary>After each fixed step's behaviours: move bodies, send trigger events.</summary>
    protected internal virtual void AfterFixedStep() { }
    /// <summary>After routines and delayed calls: tweens and animation.</summary>
    protected internal virtual void Animate() { }
    /// <summary>After the late steps: the camera rig.</summary>
    protected internal virtual void AfterLateFrame() { }
    protected internal virtual void Draw() { }
}
