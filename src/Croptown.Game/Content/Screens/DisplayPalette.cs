using Croptown.Engine;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// The colours of the display: warm cream panels with dark brown ink, and a few saturated button
/// colours, each with a darker edge for the pressed look and the icons' outlines.
/// </summary>
public static class DisplayPalette
{
    public static readonly Colour Ink = Colour.Hex("#3A2E25");
    public static readonly Colour InkSoft = Colour.Hex("#7A6552");
    public static readonly Colour Cream = Colour.Hex("#FFF8E8");
    public static readonly Colour PanelWhite = Colour.Hex("#FFFDF7");
    public static readonly Colour PanelEdge = Colour.Hex("#E9D9BC");
    /// <summary>Dims the game behind a popup.</summary>
    public static readonly Colour Shade = new(0.08f, 0.1f, 0.16f, 0.45f);
    /// <summary>The soft shadow under panels and buttons.</summary>
    public static readonly Colour Shadow = new(0.16f, 0.1f, 0.05f, 0.16f);

    public static readonly Colour Gold = Colour.Hex("#F6B829");
    public static readonly Colour GoldLight = Colour.Hex("#FFD966");
    public static readonly Colour GoldDark = Colour.Hex("#C98A12");
    public static readonly Colour StarYellow = Colour.Hex("#FFCC33");
    public static readonly Colour BarBack = Colour.Hex("#D9CDB8");
    public static readonly Colour BarFill = Colour.Hex("#6CCB4A");
    public static readonly Colour Leaf = Colour.Hex("#5BBE3C");
    public static readonly Colour LeafDark = Colour.Hex("#3E8E27");
    public static readonly Colour Sky = Colour.Hex("#3FA9F5");
    public static readonly Colour SkyDark = Colour.Hex("#1F78C1");
    public static readonly Colour Plum = Colour.Hex("#8A5CF6");
    public static readonly Colour Coral = Colour.Hex("#F26B5B");
    public static readonly Colour CoralDark = Colour.Hex("#C2483B");
    public static readonly Colour Ribbon = Colour.Hex("#FF8A3D");
    public static readonly Colour Bag = Colour.Hex("#B9773E");
    public static readonly Colour BagDark = Colour.Hex("#84501F");
    public static readonly Colour TabIdle = Colour.Hex("#B8B2A7");
    public static readonly Colour BadgeRed = Colour.Hex("#E53935");
    public static readonly Colour VietRed = Colour.Hex("#DA251D");
    public static readonly Colour VietYellow = Colour.Hex("#FFE14D");
    public static readonly Colour EnglishBlue = Colour.Hex("#2B4C9B");
    public static readonly Colour Note = Colour.Hex("#FFE9A8");
    public static readonly Colour Banknote = Colour.Hex("#4CAF50");
    public static readonly Colour BanknoteLight = Colour.Hex("#A5D6A7");
    public static readonly Colour Steel = Colour.Hex("#90A4AE");
    public static readonly Colour SteelDark = Colour.Hex("#546E7A");
    public static readonly Colour Screen = Colour.Hex("#37474F");
    /// <summary>Locked rows and the dark message strip.</summary>
    public static readonly Colour Veil = new(0.2f, 0.2f, 0.24f, 0.35f);
    public static readonly Colour MessageBack = new(0.12f, 0.12f, 0.16f, 0.85f);
    public static readonly Colour IncomeGreen = Colour.Hex("#43A047");
    public static readonly Colour SpeedBlue = Colour.Hex("#1E88E5");
    /// <summary>Button tints while held and while locked: a locked one fades to half, so it reads as not yet usable.</summary>
    public static readonly Colour PressedTint = new(0.8f, 0.8f, 0.8f), DisabledTint = new(0.7f, 0.7f, 0.7f, 0.45f);
    /// <summary>The debug console's back and its lines.</summary>
    public static readonly Colour Console = new(0.05f, 0.06f, 0.08f, 0.82f), ConsoleText = Colour.Hex("#C8F7C5");
    /// <summary>The house advertisements' backgrounds.</summary>
    public static readonly Colour AdOcean = new(0.16f, 0.38f, 0.62f), AdMeadow = new(0.2f, 0.52f, 0.34f), AdBrick = new(0.62f, 0.3f, 0.22f);
    /// <summary>Behind a countdown ring.</summary>
    public static readonly Colour RingBack = new(0.08f, 0.1f, 0.16f, 0.6f);
}
