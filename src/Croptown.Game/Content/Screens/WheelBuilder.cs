using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Content.Screens.DisplayKit;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// Builds the fortune wheel popups on a display: the ordinary wheel (free every ten minutes, or for a
/// rewarded advertisement) and the welcome wheel of a new game, both from the authored sectors, and the
/// button that opens the ordinary wheel with its free-spin badge. The wheel is a regular polygon of
/// flat wedges with upright labels that ride round with it.
/// </summary>
public static class WheelBuilder
{
    private const float Radius = 380f;
    private static readonly Vector2 PanelSize = new(960f, 1440f);
    private static readonly Vector2 WheelCentre = new(0f, 80f);

    // Rows of the language table.

    /// <summary>
    /// Builds both wheels, closed, as the last children of <paramref name="canvas"/>; their prizes fly to
    /// the counters of <paramref name="hud"/> and they open and close through its manager's popup motions.
    /// </summary>
    public static Wheels Build(World world, Transform canvas, Hud hud, WheelSectorData? data = null)
    {
        data ??= WheelSectorData.Load();
        var ordinary = BuildWheel(world, canvas, hud, data, welcome: false);
        var welcome = BuildWheel(world, canvas, hud, data, welcome: true);
        return new Wheels(ordinary, welcome);
    }

    /// <summary>
    /// A round button that opens <paramref name="wheel"/>, centred <paramref name="position"/> from the middle
    /// of <paramref name="parent"/>, with the badge that shows while a free spin is ready.
    /// </summary>
    public static WheelOpener OpenButton(World world, Transform parent, Vector2 position, Wheel wheel, UIManager ui)
    {
        var box = Centred(world, "Wheel button", parent, position, new(150f, 150f));
        var button = PressButton(box, Plum, corner: 75f);
        Picture(world, "Wheel", box.Transform, new(0f, 12f), 120f, Icons.Spin);
        var caption = Box(world, "Caption", box.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 4f), new(180f, 56f));
        Localised(world, "Label", caption.Transform, 38f, Colour.White, TextRows.Spin, outline: true);

        var badge = Box(world, "Free spin ready", box.Transform, new(1f, 1f), new(1f, 1f), new(0.5f, 0.5f), new(-12f, -12f), new(44f, 44f));
        Paint(badge, BadgeRed, blocksPointer: false, corner: 22f);
        badge.GameObject.AddBehaviour(new ScaleLoop { target = badge.Transform, scaleFactor = 1.25f, scaleDuration = 0.5f });
        badge.GameObject.SetActive(false);

        button.OnClick.AddListener(() =>
        {
            if (wheel.Root.ActiveSelf) return;
            wheel.Root.SetActive(true);
            ui.OpenPopUp(wheel.Panel);
        });
        return new WheelOpener(button, badge.GameObject);
    }

    private static Wheel BuildWheel(World world, Transform canvas, Hud hud, WheelSectorData data, bool welcome)
    {
        var (root, panel) = Popup(world, welcome ? "Welcome wheel" : "Fortune wheel", canvas, PanelSize, welcome ? TextRows.WelcomeTitle : TextRows.WheelTitle, Ribbon);

        var frame = Centred(world, "Wheel", panel.Transform, WheelCentre, new(2f * Radius, 2f * Radius));
        var circle = Centred(world, "Circle", frame.Transform, Vector2.Zero, new(2f * Radius, 2f * Radius));
        var prizes = new SpinRewardControler
        {
            first = welcome,
            money = hud.MoneyIcon,
            exp = hud.StarIcon,
            moneyPos = hud.MoneyBar,
            expPos = hud.StarEXPBar,
        };
        var wheel = new FortuneWheelManager { Circle = circle.GameObject, spinReward = prizes };
        wheel.Sectors = BuildSectors(world, circle.Transform, data, welcome, wheel, prizes);
        Polygon(world, "Hub", frame.Transform, 64f, 12, GoldDark);
        Polygon(world, "Hub face", frame.Transform, 48f, 12, Gold);
        var pointer = Centred(world, "Pointer", frame.Transform, new(0f, Radius + 30f), new(90f, 90f), 180f);
        Picture(pointer, Icons.Arrow, Coral);

        var close = CloseButton(world, panel.Transform);

        if (welcome)
        {
            // A welcome, not a prize already won: one line under the wheel says what the spin is for, and congratulates once it has paid.
            var line = Centred(world, "Gift", panel.Transform, new(0f, -390f), new(860f, 90f));
            var gift = Localised(world, "Gift", line.Transform, 46f, Ink, TextRows.WelcomeGift, outline: false).GetBehaviour<LaguageSetter>()!;
            foreach (var sector in wheel.Sectors)
                sector.RewardCallback.AddListener(() =>
                {
                    gift.index = TextRows.Congratulations;
                    gift.Set();
                });
            wheel.FreeTurnButton = FreeButton(world, panel.Transform, new(0f, 100f), new(560f, 160f));
        }
        else
        {
            wheel.FreeTurnButton = FreeButton(world, panel.Transform, new(-220f, 100f), new(400f, 160f));
            var paid = PressButton(Box(world, "Spin for an ad", panel.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(220f, 100f), new(400f, 160f)), Plum);
            Localised(world, "Label", paid.Transform, 58f, Colour.White, TextRows.Spin, outline: true, inset: new(0f, 0f, 8f, 70f));
            Picture(Box(world, "Advertisement icon", paid.Transform, new(0f, 0f), new(0f, 0f), new(0f, 0f), new(40f, 16f), new(60f, 60f)), Icons.Advert);
            Localised(world, "Advertisement", paid.Transform, MinTextSize, Note, TextRows.WatchAd, outline: true, inset: new(90f, 10f, 90f, 10f));
            paid.OnClick.AddListener(wheel.TurnWheelButtonClick);
            wheel.PaidTurnButton = paid;
        }
        wheel.FreeTurnButton.OnClick.AddListener(wheel.TurnWheelButtonClick);
        wheel.btnClose = close;
        close.OnClick.AddListener(() => hud.Manager.TurnOffPopUp(panel));
        Answers(root, wheel.FreeTurnButton, close);

        root.AddBehaviour(wheel);
        root.AddBehaviour(prizes);
        // The welcome wheel is opened by switching it on; it slides up on its own.
        if (welcome) panel.GameObject.AddBehaviour<PopOut>();
        root.SetActive(false);
        return new Wheel(root, panel, wheel, prizes);
    }

    /// <summary>The free button; its child 0 is the caption the wheel writes (the countdown or the free-turn text).</summary>
    private static Button FreeButton(World world, Transform panel, Vector2 position, Vector2 size)
    {
        var box = Box(world, "Free spin", panel, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), position, size);
        Label(world, "Caption", box.Transform, 54f, Colour.White, BoldOutlined);
        return PressButton(box, Leaf);
    }

    /// <summary>
    /// One wedge, label and icon per sector. Sector i lands under the pointer when the wheel has turned
    /// <see cref="FortuneWheelManager.FinalAngle"/>, so its middle sits that far clockwise from the top.
    /// </summary>
    private static FortuneWheelSector[] BuildSectors(World world, Transform circle, WheelSectorData data, bool welcome,
        FortuneWheelManager wheel, SpinRewardControler prizes)
    {
        int n = data.sectors.Count;
        var sectors = new FortuneWheelSector[n];
        if (n == 0) return sectors;
        int step = 360 / n;
        // The rim's flat sides face the sector middles.
        Polygon(world, "Rim", circle, Radius + 22f, n, GoldDark, turn: FortuneWheelManager.LandingOffset - step);
        for (int i = 0; i < n; i++)
        {
            var entry = data.sectors[i];
            float middle = FortuneWheelManager.LandingOffset - step * (i + 1); // degrees anticlockwise from the top
            var colour = SectorColour(entry, i);
            Wedge(world, circle, Radius, middle, step, colour);
            bool amount = entry.prize is >= 1 and <= 5;
            var label = Label(world, "Prize " + entry.prize, Centred(world, "Prize", circle, Along(middle, 0.58f * Radius), new(amount ? 220f : 190f, 140f)).Transform,
                amount ? 54f : MinTextSize, Colour.White, BoldOutlined);
            label.Wrap = true;
            SetPrizeLabel(prizes, entry.prize, label);
            Picture(world, "Prize icon", circle, Along(middle, 0.86f * Radius), 70f, PrizeIcon(entry.prize));

            float code = entry.prize;
            var sector = new FortuneWheelSector { Probability = welcome ? entry.welcomeProbability : entry.probability };
            sector.RewardCallback.AddListener(() => wheel.RewardCoins(code));
            sectors[i] = sector;
        }
        return sectors;
    }

    /// <summary>The picture of what a sector gives: money, experience, a boost or another spin.</summary>
    private static string PrizeIcon(int prize) => prize switch
    {
        2 or 4 => Icons.Coin,
        6 => Icons.IncomeBoost,
        7 => Icons.SpeedBoost,
        8 => Icons.Spin,
        _ => Icons.Level,
    };

    /// <summary>A point <paramref name="distance"/> from the centre, <paramref name="degrees"/> anticlockwise from the top.</summary>
    private static Vector2 Along(float degrees, float distance)
    {
        float a = degrees * Rotation.Deg2Rad;
        return new Vector2(-MathF.Sin(a), MathF.Cos(a)) * distance;
    }

    private static Colour SectorColour(WheelSectorEntry entry, int index)
    {
        try { return Colour.Hex(entry.colour); }
        catch (FormatException)
        {
            Log.Warning($"Sector {index} of {WheelSectorData.FileName} has the colour '{entry.colour}', which is not one; it is drawn grey.");
            return Colour.Grey;
        }
    }

    private static void SetPrizeLabel(SpinRewardControler prizes, int code, TextLabel label)
    {
        switch (code)
        {
            case 1: prizes.prizeText1 = label; break;
            case 2: prizes.prizeText2 = label; break;
            case 3: prizes.prizeText3 = label; break;
            case 4: prizes.prizeText4 = label; break;
            case 5: prizes.prizeText5 = label; break;
            case 6: prizes.prizeText6 = label; break;
            case 7: prizes.prizeText7 = label; break;
            case 8: prizes.prizeText8 = label; break;
        }
    }
}

/// <summary>One wheel popup: its root (switched on to open it), the panel that slides, the wheel and its prizes.</summary>
public sealed record Wheel(GameObject Root, RectBox Panel, FortuneWheelManager Manager, SpinRewardControler Prizes);

/// <summary>What <see cref="WheelBuilder.Build"/> made.</summary>
public sealed record Wheels(Wheel Ordinary, Wheel Welcome)
{
    /// <summary>Lets the display open the welcome wheel on a new game.</summary>
    public void Connect(UIManager ui) => ui.FirstSpinWheel = Welcome.Root;
}

/// <summary>The button that opens the ordinary wheel and the badge it shows while a free spin is ready.</summary>
public sealed record WheelOpener(Button Button, GameObject SpinNotice)
{
    /// <summary>Lets the display show the badge while a free spin is ready.</summary>
    public void Connect(UIManager ui) => ui.SpinNotice = SpinNotice;
}
