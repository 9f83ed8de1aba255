using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.UI;

/// <summary>
/// On a button paid by a rewarded advertisement: it takes presses only while the rewarded offers are
/// open, so in the wait after a watched one the button shows plainly that it cannot be had.
/// </summary>
public sealed class RewardedOfferButton : Behaviour
{
    public Button? button;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (button is not null && gm.Exists()) button.Interactable = gm.RewardedReady;
    }
}
