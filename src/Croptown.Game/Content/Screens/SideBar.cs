using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// The column of round offers on the left of the display: the fortune wheel and the two boosts that
/// an advertisement pays for. While a boost runs its button shows only the time left.
/// </summary>
public static class SideBar
{
    /// <summary>Room above the bar for the money, level and load counters, and below it.</summary>
    private const float TopRoom = 250f, BottomRoom = 40f;

    public static void Build(World world, Hud hud, Wheels wheels)
    {
        var ui = hud.Manager;
        // The bar keeps to the band between the counters at the top and the bottom edge, drawn smaller where that is short.
        var band = Stretch(world, "Side bar", hud.Canvas.Transform, new Insets(0f, 0f, TopRoom, BottomRoom));
        var bar = Box(world, "Bar", band.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(24f, 0f), new(220f, 900f));
        KeepOnScreen(bar, margin: 0f);
        // The welcome wheel hides this bar while it is open and shows it again afterwards.
        ui.BottomUI = bar.GameObject;
        WheelBuilder.OpenButton(world, bar.Transform, new(0f, 300f), wheels.Ordinary, ui).Connect(ui);
        ui.incomeRemain = Boost(world, bar.Transform, "Income boost", new(0f, 10f), DisplayPalette.IncomeGreen, Icons.IncomeBoost, TextRows.IncomeBoost,
            () => GameManager.instance.incomeBoostTime, () => ui.BoostReward(0));
        ui.speedRemain = Boost(world, bar.Transform, "Speed boost", new(0f, -290f), DisplayPalette.SpeedBlue, Icons.SpeedBoost, TextRows.SpeedBoost,
            () => GameManager.instance.speedBoostTime, () => ui.BoostReward(1));
        hud.MessageLayer.SetAsLastSibling();
    }

    /// <summary>
    /// One boost offer: children 0 to 2 are its picture (with the advertisement badge) and captions,
    /// hidden while the boost runs; child 3 is the label that shows the boost's length or the time left,
    /// and child 4 the ring that empties with the time left.
    /// </summary>
    private static TextLabel Boost(World world, Transform bar, string name, Vector2 position, Colour colour, string icon, int row,
        Func<float> secondsLeft, Action claim)
    {
        var box = Centred(world, name, bar, position, new(170f, 170f));
        var button = PressButton(box, colour);
        var picture = Picture(world, "Picture", box.Transform, new(0f, 22f), 100f, icon);
        Picture(world, "Ad", picture.Transform, new(58f, 58f), 60f, Icons.Advert);
        var caption = Box(world, "Caption", box.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f), new(0f, 4f), new(260f, 52f));
        Localised(world, "Title", caption.Transform, MinTextSize, Colour.White, row, outline: true);
        var ad = Box(world, "Ad", box.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0f, -4f), new(260f, 52f));
        Localised(world, "Watch", ad.Transform, MinTextSize, Colour.White, TextRows.WatchAd, outline: true);
        var label = Label(world, "Time", box.Transform, 44f, Colour.White, BoldOutlined, inset: new(0f, 0f, 0f, 14f));
        label.Alignment = Alignment.Bottom;
        var ring = Picture(world, "Ring", box.Transform, new(0f, 22f), 110f, Icons.Ring, Colour.White.WithAlpha(0.9f));
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        ring.Enabled = false;
        box.GameObject.AddBehaviour(new CountdownRing { ring = ring, secondsLeft = secondsLeft, full = GameManager.BoostSeconds });
        button.OnClick.AddListener(claim);
        return label;
    }
}
