using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>A button that clicks and squashes when pressed; it moves in real time, so it answers while the game is paused.</summary>
public class ButtonAnimation : Behaviour
{

    public float scaleAmount = 0.8f;
    /// <summary>Seconds of each half of the squash.</summary>
    public float duration = 0.1f;
    public Vector3 originalScale = Vector3.One;
    /// <summary>An upgrade button, with the upgrade sound.</summary>
    public bool upgrade;

    /// <summary>Makes this component squash <paramref name="button"/> whenever it is clicked.</summary>
    public void Bind(Button button) => button.OnClick.AddListener(() => OnButtonClick(button));

    public void OnButtonClick(Button button)
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.PlaySound(upgrade ? SoundId.Upgrade : SoundId.Click);
        var t = button.Transform;
        var rest = originalScale;
        float d = duration;
        t.ScaleTo(rest * scaleAmount, d).InRealTime()
            .WhenDone(() => t.ScaleTo(rest, d).InRealTime());
    }
}
