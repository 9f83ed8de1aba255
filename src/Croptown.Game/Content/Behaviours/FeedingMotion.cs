using Croptown.Engine;

namespace Croptown.Game.Content.Behaviours;

/// <summary>
/// An animal eating: while its animation controller's "Fed" is on, the head dips down and nods, as
/// a chicken pecks or a cow chews; when it ends, the head rises again.
/// </summary>
public sealed class FeedingMotion : Behaviour
{
    /// <summary>How far the head dips, in degrees: a chicken pecks low, a cow grazes.</summary>
    public const float Peck = 60f, Graze = 40f;
    public const float NodsPerSecond = 2.5f;
    public const float NodDegrees = 12f;
    public const float DipSpeed = 180f;

    public AnimationController? animator;
    public Transform? head;
    public float dip = Graze;

    private float pitch;
    private float phase;

    protected override void OnFrame()
    {
        if (animator is null || head is null) return;
        float dt = Time.Delta;
        bool fed = animator.GetBool("Fed");
        float goal = fed ? dip : 0f;
        pitch = pitch < goal ? MathF.Min(goal, pitch + DipSpeed * dt) : MathF.Max(goal, pitch - DipSpeed * dt);
        phase = fed ? (phase + NodsPerSecond * MathF.Tau * dt) % MathF.Tau : 0f;
        float nod = fed && pitch >= dip ? NodDegrees * MathF.Sin(phase) : 0f;
        head.LocalRotation = Rotation.Euler(pitch + nod, 0f, 0f);
    }
}
