using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Content;

/// <summary>
/// The stand-in game scene's character: walks where WASD or the arrows point, turning to face its way.
/// Moves along (−h, 0, −v), as the game's own player does under a camera looking along −z.
/// </summary>
public sealed class StandInWalker : Behaviour
{
    public float Speed = 5f;
    public float TurnSpeed = 720f;

    protected override void OnFrame()
    {
        float h = Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left);
        float v = Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down);
        var move = new Vector3(-h, 0, -v);
        if (move.LengthSquared() < 1e-6f) return;
        move = Vector3.Normalize(move);
        Transform.Position += move * Speed * Time.Delta;
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, Rotation.LookRotation(move, Vector3.UnitY), TurnSpeed * Time.Delta);
    }

    private float Axis(Key a, Key b) => Input.IsHeld(a) || Input.IsHeld(b) ? 1f : 0f;

    protected override void OnAppQuit() =>
        Log.Info(FormattableString.Invariant($"The walker stopped at ({Transform.Position.X:F2}, {Transform.Position.Z:F2})."));
}
