using Croptown.Engine;
using Croptown.Game.Backend;

namespace Croptown.Game.Services;

/// <summary>
/// Shows the loading tips one after another on a label, each for <see cref="seconds"/>, starting at a
/// random one. The label's setter gives it the tip in the current language, so a language switch
/// rewords it like any other label.
/// </summary>
public sealed class LoadingTips : Behaviour
{
    /// <summary>The setter on the tip's label.</summary>
    public LaguageSetter? setter;

    public float seconds = 2.5f;

    private int tip;
    private float shownFor;

    /// <summary>Which tip shows, counted from the first.</summary>
    public int Shown => tip;

    protected override void OnFirstFrame() => Show(World.Random.Range(0, TextRows.TipCount));

    protected override void OnFrame()
    {
        shownFor += Time.Delta;
        if (shownFor < seconds) return;
        shownFor -= seconds;
        Show(tip + 1);
    }

    private void Show(int next)
    {
        tip = next % TextRows.TipCount;
        if (setter is null) return;
        setter.index = TextRows.Tip(tip);
        setter.Set();
        // The operator's tips of this language, from the settings kept at the last start, stand in for the built-in ones.
        bool vietnamese = LanguageManager.instance.Exists() && LanguageManager.instance.language == 0f;
        if (RemoteConfigManager.KeptTexts(World.Store, RemoteConfigManager.Key_Tips + (vietnamese ? "vi" : "en")) is { } tips
            && setter.GetBehaviour<TextLabel>() is { } label)
            label.Text = tips[tip % tips.Count];
    }
}
