using System.Collections;
using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>
/// The loading scene's bar: it fills with the time since the application started, then the game
/// scene is loaded in the background and replaces the loading scene.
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
        // Progress on a scale of 0 to 5; the bar shows a fifth of it.
        float timeLoad = 0f;
        yield return Wait.EndOfFrame;
        while (true)
        {
            // The whole time since launch is added at every step, so the bar speeds up as it goes.
            timeLoad += (float)Time.SinceStart * 0.25f;
            SetFill(timeLoad / 5f);
            if (timeLoad >= 5f)
            {
                World.Scenes.LoadAsync(GameSceneIndex);
                yield break;
            }
            if (timeLoad < 4f)
            {
                yield return Wait.EndOfFrame;
                continue;
            }
            yield return Wait.Seconds(0.5f);
            timeLoad = 5f;
            SetFill(1f);
            World.Scenes.LoadAsync(GameSceneIndex);
            yield break;
        }
    }

    private void SetFill(float amount)
    {
        if (Loading_2_Image is not null) Loading_2_Image.FillAmount = amount;
        // A step may overshoot the end; the bar shows full and the figure stops at 100.
        int percent = (int)MathF.Floor(Math.Clamp(amount, 0f, 1f) * 100f);
        if (percentText is null || percent == shownPercent) return;
        shownPercent = percent;
        percentText.Text = percent + "%";
    }
}
