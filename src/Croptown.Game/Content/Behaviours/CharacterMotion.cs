using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Content.Behaviours;

/// <summary>
/// Procedural animation of a limbed character model, driven by its animation controller: a walk
/// cycle from "Speed" (legs and arms swing, the body bobs, each footfall fires "RunTrail"), a working
/// swing of the right arm (which holds the tool; each stroke fires "Plant") from "Work", and arms held
/// forward from "Carry".
/// </summary>
public sealed class CharacterMotion : Behaviour
{
    /// <summary>Walk-cycle turns per metre walked.</summary>
    public const float StridesPerMetre = 0.55f;
    public const float MaxSwing = 38f;
    public const float WorkRate = 2.4f;

    public AnimationController? animator;
    public Transform? legLeft, legRight, armLeft, armRight;
    /// <summary>The part that bobs with each step (the upper body).</summary>
    public Transform? body;

    private float phase;
    private float workPhase;
    private Vector3 bodyRest;

    protected override void OnFirstFrame()
    {
        animator ??= GetBehaviour<AnimationController>();
        if (body is not null) bodyRest = body.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (animator is null) return;
        float dt = Time.Delta;
        float speed = animator.GetFloat("Speed");
        bool work = animator.GetBool("Work");
        bool carry = animator.GetBool("Carry");

        float before = phase;
        if (speed > 0.05f) phase += speed * StridesPerMetre * MathF.Tau * dt;
        else phase = Settle(phase, dt);
        // A foot lands at every half turn.
        if (speed > 0.05f && MathF.Floor(before / MathF.PI) != MathF.Floor(phase / MathF.PI))
            animator.Fire("RunTrail");
        if (phase > 1000f * MathF.Tau) phase -= 1000f * MathF.Tau;

        float amplitude = MathF.Min(speed * 6f, MaxSwing);
        float swing = MathF.Sin(phase) * amplitude;
        Turn(legLeft, swing);
        Turn(legRight, -swing);

        float armSwing = carry ? -70f : 0f;
        Turn(armLeft, carry ? armSwing : -swing);
        if (work)
        {
            float stroke = workPhase;
            workPhase += WorkRate * MathF.Tau * dt;
            // The tool meets the ground once a turn.
            if (MathF.Floor(stroke / MathF.Tau) != MathF.Floor(workPhase / MathF.Tau)) animator.Fire("Plant");
            Turn(armRight, -50f - 45f * MathF.Sin(workPhase));
        }
        else
        {
            workPhase = 0f;
            Turn(armRight, carry ? armSwing : swing);
        }

        if (body is not null)
            body.LocalPosition = bodyRest + new Vector3(0f, 0.04f * MathF.Abs(MathF.Sin(phase)) * MathF.Min(speed / 5f, 1f), 0f);
    }

    /// <summary>Eases the cycle back to standing once the character stops.</summary>
    private static float Settle(float phase, float dt)
    {
        float nearest = MathF.Round(phase / MathF.PI) * MathF.PI;
        float step = 8f * dt;
        return MathF.Abs(nearest - phase) <= step ? nearest : phase + MathF.Sign(nearest - phase) * step;
    }

    private static void Turn(Transform? limb, float degrees)
    {
        if (limb is not null) limb.LocalRotation = Rotation.Euler(degrees, 0f, 0f);
    }
}
