using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Motion;

/// <summary>Tumbles about its x axis at <see cref="rotationSpeed"/> while keeping its parent's heading and roll.</summary>
public class SpinTransform : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 10f;

    private Vector3 angles;

    protected override void OnFirstFrame() => angles = Transform.EulerAngles;

    protected override void OnFrame()
    {
        angles.X += rotationSpeed * Time.Delta;
        var parent = Transform.Parent;
        if (parent is not null)
        {
            var p = parent.EulerAngles;
            angles.Y = p.Y;
            angles.Z = p.Z;
        }
        Transform.EulerAngles = angles;
    }
}
