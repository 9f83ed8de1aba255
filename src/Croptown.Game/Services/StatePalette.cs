using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>The states that a mark in the world or on the display tells; each mark also carries a shape, an icon or a word.</summary>
public enum MarkState
{
    Ripe,
    WaitingForWorker,
    NeedsGoods,
    Locked,
    Full,
}

/// <summary>
/// The colours of the state marks, one set for each colour vision. Each set keeps its five colours far apart
/// for the eyes it is chosen for: the usual one for full colour vision, the red-green one with red and green
/// told apart poorly (told instead by lightness and blue), the blue-yellow one with blue and yellow told apart poorly.
/// </summary>
public static class StatePalette
{
    private static readonly Colour[][] sets =
    {
        // Off: green ripe, amber waiting, violet needs, slate locked, coral full.
        new[] { Colour.Hex("#43A047"), Colour.Hex("#FFB300"), Colour.Hex("#8E24AA"), Colour.Hex("#607D8B"), Colour.Hex("#F26B5B") },
        // Red-green: a dark green against amber, violet, pale grey and near black.
        new[] { Colour.Hex("#2E7D32"), Colour.Hex("#FFB300"), Colour.Hex("#8E24AA"), Colour.Hex("#B0BEC5"), Colour.Hex("#263238") },
        // Blue-yellow: sky blue against amber, red, grey and deep indigo.
        new[] { Colour.Hex("#56B4E9"), Colour.Hex("#FFB300"), Colour.Hex("#E53935"), Colour.Hex("#9E9E9E"), Colour.Hex("#1A237E") },
    };

    public static Colour Of(MarkState state, ColourVision vision) => sets[(int)vision][(int)state];

    /// <summary>The colour vision the player chose, read from the store; a stored number that is none reads as the usual.</summary>
    public static ColourVision Vision(World world)
    {
        int stored = world.Store.GetInt(SettingKeys.ColourVision);
        // The generic form: the one taking a Type boxes the number, and this runs for every mark each frame.
        return Enum.IsDefined((ColourVision)stored) ? (ColourVision)stored : ColourVision.Off;
    }
}
