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
    /// <summary>Painted outlines on the floor where somebody works or queues; reads on tiles, paths and grass alike.</summary>
    public static readonly Colour Marking = Blue;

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
    public static readonly Colour Scarlet = Colour.Hex("#E53935");
    public static readonly Colour Crimson = Colour.Hex("#C62828");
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

    // Things -------------------------------------------------------------------------------------
    public static readonly Colour White = Colour.Hex("#FFFFFF");
    /// <summary>Feathers, milk, eggs, the cows' hide and the truck's roof.</summary>
    public static readonly Colour Snow = Colour.Hex("#FAFAFA");
    public static readonly Colour Cream = Colour.Hex("#FFF3E0");
    public static readonly Colour Charcoal = Colour.Hex("#263238");
    public static readonly Colour Amber = Colour.Hex("#FFB300");
    public static readonly Colour Blush = Colour.Hex("#F8BBD0");
    public static readonly Colour Rose = Colour.Hex("#EC407A");
    public static readonly Colour Brass = Colour.Hex("#C79A10");
    /// <summary>Money: bank notes and the bills on a pad.</summary>
    public static readonly Colour Banknote = Colour.Hex("#5DBB63");
    public static readonly Colour DarkGreen = Colour.Hex("#2E7D32");
    public static readonly Colour Ink = Colour.Hex("#1B3A1E");
    public static readonly Colour PadGreen = Colour.Hex("#3FA34D");
    public static readonly Colour Violet = Colour.Hex("#7E57C2");
    public static readonly Colour Lemon = Colour.Hex("#FDD835");
    public static readonly Colour Indigo = Colour.Hex("#3949AB");
    public static readonly Colour Purple = Colour.Hex("#8E24AA");
    /// <summary>Counters, field edges and machine frames.</summary>
    public static readonly Colour Oak = Colour.Hex("#B07A45");
    public static readonly Colour Walnut = Colour.Hex("#7A5230");
    public static readonly Colour Teak = Colour.Hex("#A86F3A");
    public static readonly Colour Sienna = Colour.Hex("#A0522D");
    public static readonly Colour Birch = Colour.Hex("#DEB887");
    public static readonly Colour Wheat = Colour.Hex("#F5DEB3");
    /// <summary>The outline of the count labels over shelves.</summary>
    public static readonly Colour Espresso = Colour.Hex("#3A2A1A");
    public static readonly Colour Countertop = Colour.Hex("#F0E2C8");
    /// <summary>Tills and machine housings.</summary>
    public static readonly Colour Machinery = Colour.Hex("#4E5D6C");
    /// <summary>Conveyor belts.</summary>
    public static readonly Colour Rubber = Colour.Hex("#37414B");
    public static readonly Colour Aluminium = Colour.Hex("#8FA3B5");
    public static readonly Colour ScreenGlow = Colour.Hex("#7FD1F0");
    public static readonly Colour Glass = Colour.Hex("#9FD8F2");
    public static readonly Colour Chrome = Colour.Hex("#CFD8DC");
    public static readonly Colour Headlamp = Colour.Hex("#FFF59D");
    public static readonly Colour TailLight = Colour.Hex("#FF7043");
    public static readonly Colour Smoke = Colour.Hex("#B0B5BA");
    public static readonly Colour Soil = Colour.Hex("#7B4F2C");
    public static readonly Colour Furrow = Colour.Hex("#5E3B20");
    public static readonly Colour Stem = Colour.Hex("#4C9A3B");
    public static readonly Colour Crust = Colour.Hex("#8D5524");
    public static readonly Colour Mustard = Colour.Hex("#D4A017");
    public static readonly Colour Ochre = Colour.Hex("#E0A800");

    /// <summary>The sun's warm light and the fill that keeps faces turned from it bright.</summary>
    public static readonly Colour Sunlight = new(1f, 0.93f, 0.8f);
    public static readonly Colour AmbientFill = new(0.64f, 0.65f, 0.7f);

    public static readonly Colour SkyTop = Colour.Hex("#4E9FEF");
    /// <summary>Also the colour a camera should clear to, so the horizon meets the sky.</summary>
    public static readonly Colour SkyBottom = Colour.Hex("#D4ECFF");
}
