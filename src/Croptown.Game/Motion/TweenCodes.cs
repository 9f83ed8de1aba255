using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Motion;

/// <summary>Two shared scale effects: a pop-out with a hop for things that appear, and a quick pulse for icons that receive something.</summary>
public class TweenCodes : Behaviour
{
    public static TweenCodes instance = null!;

    protected override void OnCreate() => instance = this;

    /// <summary>
    /// Grows the object to <paramref name="maxSize"/> and back while it hops half a metre and settles
    /// where it stood. With d = <paramref name="duration"/>: the scale ends at 1.4 d, the hop at 1.5 d and
    /// the return at 2.2 d; the return overlaps the end of the hop so the object lands exactly.
    /// </summary>
    public void PopOut(Transform targetTransform, Vector3 maxSize, float duration)
    {
        if (!targetTransform.Exists()) return;
        float d = duration;
        targetTransform.LocalScale = Vector3.One;
        targetTransform.ScaleTo(maxSize, 0.7f * d).Eased(Ease.OutQuad)
            .WhenDone(() =>
            {
                if (targetTransform.Exists()) targetTransform.ScaleTo(Vector3.One, 0.7f * d);
            });
        var p = targetTransform.Position;
        targetTransform.JumpTo(p + new Vector3(0f, 0.5f, 0f), 1f, 1, 1.5f * d).Eased(Ease.OutQuad);
        targetTransform.MoveTo(p, d).After(1.2f * d);
    }

    /// <summary>Scales the object up to <paramref name="amount"/> and back to 1, each way over <paramref name="duration"/>.</summary>
    public void ScaleBig(GameObject go, float amount, float duration)
    {
        if (!go.Exists()) return;
        var pulse = FlightLoad.On<Pulse>(go);
        pulse.duration = duration;
        go.Transform.GlideScale(new Vector3(amount), duration, Ease.OutQuad, pulse.Landed);
    }
}

/// <summary>An icon pulsing: once grown, it shrinks back to its own size as fast as it grew.</summary>
internal sealed class Pulse : FlightLoad
{
    internal float duration;

    protected override void Land()
    {
        if (Transform.Exists()) Transform.GlideScale(Vector3.One, duration, Ease.OutQuad);
    }
}
