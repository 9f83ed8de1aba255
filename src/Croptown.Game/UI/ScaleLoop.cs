using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>Pulses its target forever: up to <see cref="scaleFactor"/> and back to 1, smoothly at both ends.</summary>
public class ScaleLoop : Behaviour
{
    public Transform? target;
    /// <summary>Seconds of each half of the pulse.</summary>
    public float scaleDuration = 1f;
    public float scaleFactor = 2f;
    /// <summary>The running pulse.</summary>
    public Timeline? sequence;

    protected override void OnFirstFrame()
    {
        if (target is null)
        {
            Log.Warning($"The pulse on {GameObject.Name} has no target.");
            return;
        }
        float scaleDuration = this.scaleDuration / Calm.BobRate(World);
        sequence = World.Tweens().Timeline(target)
            .Then(target.ScaleTo(scaleFactor, scaleDuration).Eased(Ease.InOutQuad))
            .Then(target.ScaleTo(1f, scaleDuration).Eased(Ease.InOutQuad))
            .LoopForever();
    }

    /// <summary>Stops the pulse where it is. Other tweens run on: a reward still in flight must land.</summary>
    public void OnClick() => sequence?.Kill();
}
