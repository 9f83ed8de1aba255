using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// The offer to finish the pad on sale for an advertisement, for <c>UIManager.unlockRewardUI</c>. It
/// comes up when the player has paid all their money into a pad that is not the first; the grant pays
/// the rest and closes it, and the cross closes it unused.
/// </summary>
public static class UnlockOfferBuilder
{
    public static GameObject Build(World world, Transform display, UIManager ui)
    {
        var card = OfferCard(world, "Unlock offer", display, TextRows.HelpUnlock, DisplayPalette.LeafInk, "Unlock", TextRows.Unlock, ui.RewardUnlock, closeOnAccept: false);
        ui.unlockRewardUI = card;
        return card;
    }
}
