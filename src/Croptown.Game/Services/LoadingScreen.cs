using System.Collections;
using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>
/// The loading scene's bar: once the loading scene has been shown, the game scene is loaded in the
/// background and the bar shows how far that load has come; the game scene replaces the loading scene
/// as soon as it is built, never later for the bar's sake.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    /// <summary>The bar; its fill amount shows the progress.</summary>
    public Image? Loading_2_Image;

    /// <summary>Shows the progress as a whole percentage, 0 to 100.</summary>
    public TextLabel? percentText;

    private int shownPercent = -1;

    private const int GameSceneIndex = 1;

    protected override void OnFirstFrame() => StartRoutine(Loading());

    private IEnumerator Loading()
    {
        SetFill(0f);
        // The first frame shows the loading scene; the game scene's build takes the frames after it.
        yield return Wait.EndOfFrame;
        var load = World.Scenes.LoadAsync(GameSceneIndex);
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
            SetFill(load.Progress);
        }
    }

    private void SetFill(float amount)
    {
        if (Loading_2_Image is not null) Loading_2_Image.FillAmount = amount;
        int percent = (int)MathF.Floor(Math.Clamp(amount, 0f, 1f) * 100f);
        if (percentText is null || percent == shownPercent) return;
        shownPercent = percent;
        percentText.Text = percent + "%";
    }
}
