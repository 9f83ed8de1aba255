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

    public static readonly Colour SkyTop = Colour.Hex("#4E9FEF");
    /// <summary>Also the colour a camera should clear to, so the horizon meets the sky.</summary>
    public static readonly Colour SkyBottom = Colour.Hex("#D4ECFF");
}
