using System.Numerics;
using System.Globalization;
using Croptown.Engine;

namespace Croptown.App;

/// <summary>
/// Buttons tapped by name at moments of play, for runs that drive the real app's display:
/// "Settings button@1,Get code@2.5" presses the active button named "Settings button" at 1 s of game
/// time and lets go the frame after, through the pointer as a person would, then "Get code" at 2.5 s.
/// </summary>
internal sealed class TapScript
{
    private readonly List<(string Button, double At)> taps;
    private int next;
    private Vector2? releaseAt;

    private TapScript(List<(string, double)> taps) => this.taps = taps;

    public static TapScript? Parse(string text, out string? error)
    {
        error = null;
        var taps = new List<(string, double)>();
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = item.LastIndexOf('@');
            string name = at > 0 ? item[..at].Trim() : "";
            if (name.Length == 0 || !double.TryParse(item[(at + 1)..].Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds))
            {
                error = $"'{item}' is not BUTTON@SECONDS (a button's object name and a moment in seconds of play, e.g. Settings button@1.5).";
                return null;
            }
            taps.Add((name, seconds));
        }
        if (taps.Count == 0) { error = "no taps given."; return null; }
        taps.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return new TapScript(taps);
    }

    /// <summary>Writes this frame's scripted pointer over what the host read; call before the input is committed.</summary>
    public void Apply(World world, double seconds)
    {
        if (releaseAt is { } release)
        {
            world.Input.SetPointer(release, false);
            releaseAt = null;
            return;
        }
        if (next >= taps.Count || seconds < taps[next].At) return;
        var (name, at) = taps[next++];
        var button = FindButton(world, name);
        if (button is null)
        {
            Log.Warning(FormattableString.Invariant($"--script-taps: at {at:0.###} s there is no active button named '{name}'."));
            return;
        }
        var centre = button.Box.ScreenRect.Centre;
        world.Input.SetPointer(centre, true);
        releaseAt = centre;
        Log.Info(FormattableString.Invariant($"--script-taps: tapped '{name}' at {seconds:0.###} s."));
    }

    private static Button? FindButton(World world, string name)
    {
        foreach (var obj in world.Objects)
            if (obj.Name == name && obj.ActiveInHierarchy && obj.GetBehaviour<Button>() is { IsActiveAndEnabled: true } button) return button;
        return null;
    }
}
