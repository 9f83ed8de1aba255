using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// The entrance of the heads-up display: at the start of the scene nine elements are pushed off their
/// places and slide back in, staggered, each passing its place by 20 units and settling. The moves
/// are in the display's own units, so they keep their shape at any screen size and canvas scale.
/// </summary>
public class StartMainUI : Behaviour
{
    public const float Push = 350f;
    public const float Overshoot = 20f;

    /// <summary>Where each element belongs (its anchored position), recorded at the first frame.</summary>
    public List<Vector2> oldPos = new();
    /// <summary>The elements that slide in, in their role order; at least nine.</summary>
    public RectBox[] rects = Array.Empty<RectBox>();
    /// <summary>Seconds of each element's first move; the settle takes half of it.</summary>
    public float speed;

    /// <summary>Per element: the side it is pushed to, the delay of its slide and the ease of its first move.</summary>
    private static readonly (Vector2 Push, float Delay, Ease Ease)[] moves =
    {
        (new(-Push, 0f), 0.2f, Ease.OutQuad),
        (new(Push, 0f), 0.2f, Ease.OutQuad),
        (new(Push, 0f), 0.4f, Ease.OutQuad),
        (new(Push, 0f), 0.6f, Ease.OutQuad),
        (new(-Push, 0f), 0.8f, Ease.OutFlash),
        (new(Push, 0f), 0.8f, Ease.OutQuad),
        (new(Push, 0f), 0.8f, Ease.OutQuad),
        (new(0f, Push), 0.8f, Ease.OutQuad),
        (new(-Push, 0f), 0.8f, Ease.OutQuad),
    };

    /// <summary>How many elements slide in; any beyond are recorded and left in place.</summary>
    public static int MovedElements => moves.Length;

    protected override void OnFirstFrame()
    {
        oldPos = new List<Vector2>(rects.Length);
        foreach (var rect in rects) oldPos.Add(rect.AnchoredPosition);
        if (rects.Length < moves.Length)
            Log.Warning($"The display intro has {rects.Length} elements of {moves.Length}; the missing ones are skipped.");

        // Calm mode: the display is simply there.
        if (Calm.On(World)) return;
        int count = Math.Min(rects.Length, moves.Length);
        for (int k = 0; k < count; k++)
        {
            var rect = rects[k];
            var (push, delay, ease) = moves[k];
            var home = oldPos[k];
            rect.AnchoredPosition = home + push;
            var past = home - Vector2.Normalize(push) * Overshoot;
            Slide(rect, past, speed).Eased(ease).After(delay)
                .WhenDone(() => Slide(rect, home, speed * 0.5f).Eased(Ease.InQuad));
        }
    }

    private Transition Slide(RectBox rect, Vector2 to, float seconds) =>
        World.Tweens().Value(rect.Transform, () => rect.AnchoredPosition, value => rect.AnchoredPosition = value, to, seconds);
}
