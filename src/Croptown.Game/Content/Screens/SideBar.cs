using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;
using static Croptown.Game.Content.Screens.DisplayKit;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// The column of round offers on the left of the display: the fortune wheel and the two boosts that
/// an advertisement pays for. While a boost runs its button shows only the time left.
/// </summary>
public static class SideBar
{
    private static readonly Colour IncomeGreen = Colour.Hex("#43A047");
    private static readonly Colour SpeedBlue = Colour.Hex("#1E88E5");
    private static readonly Colour Coin = Colour.Hex("#FFC107");
    private static readonly Colour Bolt = Colour.Hex("#FFEB3B");

    public static void Build(World world, Hud hud, Wheels wheels)
    {
        var ui = hud.Manager;
        var bar = Box(world, "Side bar", hud.Canvas.Transform, new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(24f, 60f), new(220f, 900f));
        // The welcome wheel hides this bar while it is open and shows it again afterwards.
        ui.BottomUI = bar.GameObject;
        WheelBuilder.OpenButton(world, bar.Transform, new(0f, 300f), wheels.Ordinary, ui).Connect(ui);
        ui.incomeRemain = Boost(world, bar.Transform, "Income boost", new(0f, 10f), IncomeGreen, Coin, TextRows.IncomeBoost, () => ui.BoostReward(0));
        ui.speedRemain = Boost(world, bar.Transform, "Speed boost", new(0f, -290f), SpeedBlue, Bolt, TextRows.SpeedBoost, () => ui.BoostReward(1));
        hud.MessageLayer.SetAsLastSibling();
    }

    /// <summary>
    /// One boost offer: children 0 to 2 are its picture and captions, hidden while the boost runs;
    /// child 3 is the label that shows the boost's length or the time left.
    /// </summary>
    private static TextLabel Boost(World world, Transform bar, string name, Vector2 position, Colour colour, Colour mark, int row, Action claim)
    {
        var box = Centred(world, name, bar, position, new(170f, 170f));
        var button = PressButton(box, colour);
        Paint(Centred(world, "Mark", box.Transform, new(0f, 22f), new(56f, 56f), 45f), mark, blocksPointer: false);
        var caption = Box(world, "Caption", box.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f), new(0f, 4f), new(240f, 48f));
        Localised(world, "Title", caption.Transform, 34f, Colour.White, row, outline: true);
        var ad = Box(world, "Ad", box.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0f, -4f), new(240f, 40f));
        Localised(world, "Watch", ad.Transform, 26f, Colour.White, TextRows.WatchAd, outline: true);
        var time = Box(world, "Time", box.Transform, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 16f), new(0f, 52f));
        var label = time.GameObject.AddBehaviour(new TextLabel { FontSize = 40f, Colour = Colour.White });
        BoldOutlined.ApplyTo(label);
        button.OnClick.AddListener(claim);
        return label;
    }
}
