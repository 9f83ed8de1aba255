using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Content;

/// <summary>Keeps the stand-in scene's camera at a fixed offset from its target, looking along −z and down.</summary>
public sealed class StandInFollow : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0, 11, 9);
    public Vector3 ViewAngles = new(50, 180, 0);

    protected override void OnLateFrame()
    {
        if (!Target.Exists()) return;
        Transform.SetPositionAndRotation(Target!.Position + Offset, Rotation.Euler(ViewAngles));
    }
}
