using System.Collections;
using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>
/// Brings its display element in each time it is enabled, after <see cref="delay"/>: either popping it
/// up in place from nothing (<see cref="inplace"/>), or sliding it up from below the screen past its
/// place and back.
/// </summary>
public class PopOut : Behaviour
{
    public RectBox? rect;
    /// <summary>Seconds of game time before it comes in.</summary>
    public float delay;
    /// <summary>Pops up where it stands instead of sliding in from below.</summary>
    public bool inplace;
    /// <summary>How far past full size an in-place pop grows; it starts from the inverse.</summary>
    public float threshold = 1.2f;

    private Vector2 oldPos;
    private bool waiting;

    protected override void OnEnabled()
    {
        rect = GetBehaviour<RectBox>();
        if (rect is null) return;
        StartRoutine(Show(rect));
    }

    protected override void OnDisabled()
    {
        // Closed before its delay was over: the element goes back to where it belongs, or the next
        // opening would take the hidden place for its own.
        if (!waiting || rect is null) return;
        waiting = false;
        if (inplace) Transform.LocalScale = Vector3.One;
        else rect.AnchoredPosition = oldPos;
    }

    private IEnumerator Show(RectBox box)
    {
        float height = DisplayUnits.ScreenHeight(box);
        if (inplace)
        {
            Transform.LocalScale = Vector3.Zero;
        }
        else
        {
            oldPos = box.AnchoredPosition;
            box.AnchoredPosition = new Vector2(oldPos.X, -1.5f * height);
        }
        waiting = true;
        yield return Wait.Seconds(delay);
        waiting = false;

        if (inplace)
        {
            var t = Transform;
            t.LocalScale = new Vector3(1f / threshold);
            t.ScaleTo(threshold, 0.5f).Eased(Ease.OutQuad).InRealTime()
                .WhenDone(() => t.ScaleTo(1f, 0.5f).Eased(Ease.OutQuad));
            yield break;
        }
        float rest = oldPos.Y;
        DisplayUnits.MoveAnchoredY(box, rest + (int)height / 5, 0.5f).Eased(Ease.OutQuad).InRealTime()
            .WhenDone(() => DisplayUnits.MoveAnchoredY(box, rest, 0.5f).Eased(Ease.OutQuad).InRealTime());
    }
}
