using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A place the main camera can look from. While its object is active, it stands at its follow target's
/// position plus <see cref="Offset"/> (or stays where it is when it follows nothing) and looks along the
/// fixed <see cref="ViewAngles"/>. The <see cref="CameraBrain"/> takes the active one of highest priority.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Higher wins; between equals, the one activated last.</summary>
    public int Priority = 10;

    /// <summary>What the camera keeps in view; it moves with it but does not turn with it.</summary>
    public Transform? Follow;

    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 Offset;

    /// <summary>Euler angles in degrees of the fixed direction the camera looks along.</summary>
    public Vector3 ViewAngles;

    protected internal override void OnEnabled() => CameraRig.Of(World).Add(this);

    protected internal override void OnDisabled() => CameraRig.Of(World).Remove(this);

    /// <summary>Moves this object onto its follow target; a lost target leaves it at its last place.</summary>
    internal void UpdatePose()
    {
        var rotation = Rotation.Euler(ViewAngles);
        if (Follow.Exists()) Transform.SetPositionAndRotation(Follow!.Position + Offset, rotation);
        else Transform.Rotation = rotation;
    }
}
