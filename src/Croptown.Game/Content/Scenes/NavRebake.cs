using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Content.Scenes;

/// <summary>
/// Bakes the navigation grid again once a purchase has revealed new content, so walkers go round the
/// new counters, shelves and machines.
/// </summary>
public sealed class NavRebake : Behaviour
{
    private int seenUnlocked = -1;
    private bool seenLoad;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        // Loading reveals the bought entries in one go: bake once it has happened, and after every purchase.
        if (gm.load == seenLoad && gm.currentUnlocked == seenUnlocked) return;
        seenLoad = gm.load;
        seenUnlocked = gm.currentUnlocked;
        World.GetService<NavGrid>()?.Bake();
    }
}
