using Croptown.Engine;

namespace Croptown.Game.Content.Models;

/// <summary>
/// The shared flat colours of the world. The renderer batches by mesh and colour, so models that reuse
/// these draw together; add a colour here only when none of these will do.
/// </summary>
public static class Palette
{
    public static readonly Colour Grass = Colour.Hex("#7CC456");
    public static readonly Colour Path = Colour.Hex("#E8D29B");
    public static readonly Colour Asphalt = Colour.Hex("#5D636D");
    /// <summary>Kerbs, plinths, pillar feet, the fountain's stone.</summary>
    public static readonly Colour Stone = Colour.Hex("#CDD1D6");
    public static readonly Colour Rock = Colour.Hex("#959DA7");
    /// <summary>White paint: road marks, walls, awning stripes, windmill tower.</summary>
    public static readonly Colour Paint = Colour.Hex("#F7F5EE");
    public static readonly Colour Floor = Colour.Hex("#F3E4C6");
    public static readonly Colour Tile = Colour.Hex("#E4CDA3");
    public static readonly Colour Wood = Colour.Hex("#C98B4F");
    public static readonly Colour Bark = Colour.Hex("#8A5A35");
    public static readonly Colour Leaves = Colour.Hex("#3E9A47");
    public static readonly Colour LightLeaves = Colour.Hex("#74C74F");
    public static readonly Colour Red = Colour.Hex("#E8503A");
    public static readonly Colour Yellow = Colour.Hex("#F7D046");
    public static readonly Colour Pink = Colour.Hex("#F28DB2");
    public static readonly Colour Blue = Colour.Hex("#3D82DB");
    public static readonly Colour Water = Colour.Hex("#62CBF3");
    public static readonly Colour Gold = Colour.Hex("#F2B705");
    public static readonly Colour Metal = Colour.Hex("#4A4F57");
    public static readonly Colour Hay = Colour.Hex("#E6C15F");

    // People -------------------------------------------------------------------------------------
    /// <summary>Every face and hand: one warm tone, so the cast reads as one family of figures.</summary>
    public static readonly Colour Skin = Colour.Hex("#F2C39B");
    public static readonly Colour Cheek = Colour.Hex("#F28B82");
    public static readonly Colour Eye = Colour.Hex("#2B2B2B");
    public static readonly Colour Smile = Colour.Hex("#8E3B2F");
    /// <summary>Boots and brown hair.</summary>
    public static readonly Colour Leather = Colour.Hex("#6D4C41");
    public static readonly Colour DarkHair = Colour.Hex("#212121");
    public static readonly Colour AuburnHair = Colour.Hex("#8D5A2B");
    public static readonly Colour DarkBrown = Colour.Hex("#4E342E");
    /// <summary>The farmers' straw hats.</summary>
    public static readonly Colour Straw = Colour.Hex("#F2CF66");
    public static readonly Colour FarmerRed = Colour.Hex("#E53935");
    public static readonly Colour HatBand = Colour.Hex("#C62828");
    public static readonly Colour Denim = Colour.Hex("#3D6DB5");
    public static readonly Colour ButtonYellow = Colour.Hex("#FFD54F");
    /// <summary>The checkout staff's apron and cap.</summary>
    public static readonly Colour Workwear = Colour.Hex("#2E86C1");
    public static readonly Colour Navy = Colour.Hex("#34495E");
    public static readonly Colour Slate = Colour.Hex("#2C3E50");
    public static readonly Colour Plum = Colour.Hex("#9B59B6");
    public static readonly Colour Meadow = Colour.Hex("#27AE60");
    public static readonly Colour Pebble = Colour.Hex("#7F8C8D");
    public static readonly Colour FieldGreen = Colour.Hex("#43A047");
    public static readonly Colour Umber = Colour.Hex("#795548");
    public static readonly Colour Tangerine = Colour.Hex("#FB8C00");
    public static readonly Colour Gunmetal = Colour.Hex("#37474F");
    public static readonly Colour CapBlue = Colour.Hex("#1E88E5");
    public static readonly Colour Tin = Colour.Hex("#90A4AE");
    public static readonly Colour Steel = Colour.Hex("#B0BEC5");
    public static readonly Colour Handle = Colour.Hex("#A1887F");
    public static readonly Colour Dream = Colour.Hex("#E3F2FD");
    public static readonly Colour Dash = Colour.Hex("#4DD0E1");

    public static readonly Colour SkyTop = Colour.Hex("#4E9FEF");
    /// <summary>Also the colour a camera should clear to, so the horizon meets the sky.</summary>
    public static readonly Colour SkyBottom = Colour.Hex("#D4ECFF");
}
