using System.Globalization;
using Croptown.Engine;

namespace Croptown.Game.UI;

public partial class UIManager
{
    // Formats -----------------------------------------------------------------------------------

    /// <summary>
    /// An amount with a "k", "m" or "b" suffix and at most two decimals. The range is chosen before
    /// rounding, so 999.999 reads 1000 and 999 999.9 reads 1000k.
    /// </summary>
    public static string FormatNumber(float number)
    {
        float divisor = 1f;
        string suffix = "";
        if (number >= 1000f && number < 1e6f) { divisor = 1000f; suffix = "k"; }
        else if (number >= 1e6f && number < 1e9f) { divisor = 1e6f; suffix = "m"; }
        else if (number >= 1e9f) { divisor = 1e9f; suffix = "b"; }
        return (number / divisor).ToString("0.##", CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>A time played, hours:minutes:seconds; hours grow past one digit.</summary>
    public static string FormatDuration(float seconds)
    {
        long whole = float.IsFinite(seconds) ? (long)Math.Max(0f, seconds) : 0;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 3600}:{whole / 60 % 60:00}:{whole % 60:00}");
    }

    /// <summary>A minute:second countdown; minutes grow past two digits.</summary>
    public static string FormatTime(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int secs = (int)(seconds % 60f);
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{secs:00}");
    }

    /// <summary>
    /// Writes the countdown into the label when the whole seconds it shows are not <paramref name="shown"/>
    /// (then they are): a countdown's text changes once a second and is made only then.
    /// </summary>
    public static void ShowTime(TextLabel label, float seconds, ref int shown)
    {
        int whole = (int)seconds;
        if (whole == shown) return;
        shown = whole;
        label.Text = FormatTime(seconds);
    }
}
