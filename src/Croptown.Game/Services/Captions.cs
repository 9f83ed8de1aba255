using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>
/// Writes the sounds that carry meaning (an advertisement about to start, a level-up, money arriving, a
/// customer giving up) on a dark strip at the bottom of the screen, above the banner, while the player's
/// captions setting is on. The newest caption stands for <see cref="ShowSeconds"/> of real time, so a paused
/// game (a level-up popup) still shows it.
/// </summary>
public class Captions : Behaviour
{
    public static Captions? instance;

    /// <summary>Real seconds a caption stands after its sound.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>Display units between the strip and the banner (or the screen's edge).</summary>
    public const float Gap = 24f;

    public PlayerSettings settings = null!;
    public RectBox strip = null!;
    public TextLabel label = null!;
    public Canvas canvas = null!;

    private float left;

    /// <summary>The row shown now, or -1.</summary>
    public int Showing { get; private set; } = -1;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Captions the sound of text row <paramref name="row"/>, when the setting is on; a repeat keeps it standing.</summary>
    public static void Say(int row)
    {
        if (instance is not { } captions || !captions.settings.Captions) return;
        captions.Show(row);
    }

    private void Show(int row)
    {
        left = ShowSeconds;
        if (row == Showing) return;
        Showing = row;
        label.Text = LanguageManager.instance.Exists() ? LanguageManager.instance.GetText(row) : "";
        strip.GameObject.SetActive(true);
        Log.Debug(FormattableString.Invariant($"Caption: {label.Text} at {World.Time.SinceStart:0.0} s of play"));
    }

    protected override void OnFrame()
    {
        if (Showing < 0) return;
        left -= Time.UnscaledDelta;
        if (left <= 0f || !settings.Captions)
        {
            Showing = -1;
            strip.GameObject.SetActive(false);
            return;
        }
        float above = AdNetwork.Of(World).BottomBannerHeight / MathF.Max(canvas.ScaleFactor, 1e-3f);
        strip.AnchoredPosition = new System.Numerics.Vector2(0f, above + Gap);
    }
}
