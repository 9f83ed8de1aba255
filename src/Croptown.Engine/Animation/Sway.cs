using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Rocks its object about a local axis on a sine, around the rotation it had when the sway was
/// enabled, as a plant does in the wind. Disabling it puts the object back at rest. The sway keeps
/// scaled time, so it stands still while the game is paused.
/// </summary>
public sealed class Sway : Behaviour
{
    /// <summary>Largest lean each way, in degrees.</summary>
    public float Amplitude { get; set; } = 6f;

    /// <summary>Seconds of one full rock, there and back.</summary>
    public float Period { get; set; } = 2.4f;

    /// <summary>The local axis it rocks about; it need not be of unit length.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitZ;

    /// <summary>Where in the rock it starts, 0 to 1 of a period; neighbours with different phases do not rock in step.</summary>
    public float Phase { get; set; }

    private Quaternion rest;
    private float elapsed;

    /// <summary>The lean in degrees at <paramref name="seconds"/> after the sway was enabled.</summary>
    public float LeanAt(float seconds) =>
        Period > 0f ? Amplitude * MathF.Sin(2f * MathF.PI * (seconds / Period + Phase)) : 0f;

    protected internal override void OnEnabled()
    {
        rest = Transform.LocalRotation;
        elapsed = 0f;
        Lean();
    }

    protected internal override void OnDisabled()
    {
        if (!GameObject.IsDestroyed) Transform.LocalRotation = rest;
    }

    protected internal override void OnFrame()
    {
        elapsed += Time.Delta;
        Lean();
    }

    private void Lean()
    {
        float lengthSquared = Axis.LengthSquared();
        if (lengthSquared <= 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(Axis / MathF.Sqrt(lengthSquared), LeanAt(elapsed) * Rotation.Deg2Rad);
        Transform.LocalRotation = rest * turn;
    }
}
