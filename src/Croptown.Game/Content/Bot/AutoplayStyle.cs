namespace Croptown.Game.Content.Bot;

/// <summary>How the bot plays: the player it stands in for.</summary>
public enum AutoplayStyle
{
    /// <summary>Everything, and yes to every advertisement offer the game makes.</summary>
    Full,
    /// <summary>Only pads, goods and money; plain claims.</summary>
    Frugal,
    /// <summary>Plays well (upgrades, the free spin) but never watches an advertisement.</summary>
    NoAds,
    /// <summary>As <see cref="NoAds"/>, with one rewarded advertisement at most every ten minutes, for an offer worth it.</summary>
    Casual,
    /// <summary>Only what the display points to: the guidance and the focused buttons (played by <see cref="NewcomerBot"/>).</summary>
    Newcomer,
}

/// <summary>The styles by the names the command line takes; a new style is one more row.</summary>
public static class AutoplayStyles
{
    public static readonly IReadOnlyList<(string Name, AutoplayStyle Style, string Plays)> All =
    [
        ("full", AutoplayStyle.Full, "upgrades, wheel, boosts, truck rides, every advertisement offer"),
        ("frugal", AutoplayStyle.Frugal, "only pads, goods and money"),
        ("noads", AutoplayStyle.NoAds, "upgrades and the free spin, never an advertisement"),
        ("casual", AutoplayStyle.Casual, "as noads, with one rewarded advertisement at most every ten minutes"),
        ("newcomer", AutoplayStyle.Newcomer, "only what the display points to: the guidance, focused buttons"),
    ];

    public static AutoplayStyle? Named(string name)
    {
        foreach (var s in All)
            if (s.Name == name) return s.Style;
        return null;
    }

    /// <summary>The names, "a, b or c".</summary>
    public static string Names => string.Join(", ", All.Take(All.Count - 1).Select(s => s.Name)) + " or " + All[^1].Name;
}
