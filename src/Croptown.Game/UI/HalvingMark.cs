using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// Says when sales pay half because the player holds a high balance: a mark on the money counter
/// while it applies, and the first time it ever does, a short tip that says why.
/// </summary>
public sealed class HalvingMark : Behaviour
{
    /// <summary>Shown on the money counter while sales pay half.</summary>
    public GameObject? mark;
    /// <summary>The tip, shown once per player in <see cref="layer"/>.</summary>
    public Prefab? tip;
    public Transform? layer;

    private bool tipChecked;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        bool halved = Cashier.SalesHalved(gm.money);
        if (mark is not null && mark.ActiveSelf != halved) mark.SetActive(halved);
        if (!halved || tipChecked) return;
        tipChecked = true;
        if (World.Store.GetInt(SettingKeys.HalvingTipShown) != 0 || tip is null || layer is null) return;
        World.Store.SetInt(SettingKeys.HalvingTipShown, 1);
        var shown = World.Instantiate(tip, layer);
        if (shown.GetBehaviour<RectBox>() is { } box) box.AnchoredPosition = new System.Numerics.Vector2(0f, 260f);
    }
}
