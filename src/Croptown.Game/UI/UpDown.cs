using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>Bobs its display element up by <see cref="movementDistance"/> and back, forever.</summary>
public class UpDown : Behaviour
{
    public RectBox? uiObject;
    public float movementDistance = 100f;
    /// <summary>Seconds of each half of the bob.</summary>
    public float movementDuration = 1f;

    protected override void OnFirstFrame()
    {
        uiObject = GetBehaviour<RectBox>();
        if (uiObject is null) return;
        float y0 = uiObject.AnchoredPosition.Y;
        float movementDuration = this.movementDuration / Calm.BobRate(World);
        World.Tweens().Timeline(Transform)
            .Then(DisplayUnits.MoveAnchoredY(uiObject, y0 + movementDistance, movementDuration).Eased(Ease.OutQuad))
            .Then(DisplayUnits.MoveAnchoredY(uiObject, y0, movementDuration).Eased(Ease.OutQuad))
            .LoopForever();
    }
}
