using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Content.Behaviours;

/// <summary>
/// The stand-in game scene's character: walks where the joystick points (a mouse drag, WASD, the
/// arrows or a gamepad stick), turning to face its way. Moves along (−h, 0, −v), as the game's own
/// player does under a camera looking along −z.
/// </summary>
public sealed class StandInWalker : Behaviour
{
    public Joystick? Joystick;
    public float Speed = 5f;
    public float TurnSpeed = 720f;

    protected override void OnFrame()
    {
        if (Joystick is null) return;
        var axes = Joystick.Axes;
        var move = new Vector3(-axes.X, 0, -axes.Y);
        float amount = move.Length();
        if (amount < 1e-3f) return;
        Transform.Position += move * Speed * Time.Delta;
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, Rotation.LookRotation(move / amount, Axis.Up), TurnSpeed * Time.Delta);
    }

    protected override void OnAppQuit() =>
        Log.Info(FormattableString.Invariant($"The walker stopped at ({Transform.Position.X:F2}, {Transform.Position.Z:F2})."));
}
