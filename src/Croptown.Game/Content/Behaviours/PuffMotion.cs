using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Content.Behaviours;

/// <summary>
/// A puff of dust or smoke: its ball rises back from where its root was placed, grows and fades out,
/// then the root is destroyed. Each time it is enabled it starts over, so a pooled puff plays like a new
/// one; it moves itself instead of through tweens, as puffs come with every footfall.
/// </summary>
public sealed class PuffMotion : Behaviour
{
    public MeshRenderer ball = null!;
    public Vector3 rise;
    public float endSize, seconds;

    private float age, startSize, startAlpha;

    // The ball's built size and colour are where every play starts.
    protected override void OnCreate()
    {
        startSize = ball.Transform.LocalScale.X;
        startAlpha = ball.Colour.A;
    }

    protected override void OnEnabled()
    {
        age = 0f;
        Show(0f);
    }

    // A puff whose carrier goes to rest ends with it, instead of finishing at the carrier's next spawn point;
    // one put to rest itself is already on its way back to the pool.
    protected override void OnDisabled()
    {
        if (GameObject.ActiveSelf) World.Destroy(GameObject);
    }

    protected override void OnFrame()
    {
        age += World.Time.Delta;
        Show(MathF.Min(1f, age / seconds));
        if (age >= seconds) World.Destroy(GameObject);
    }

    private void Show(float t)
    {
        float grow = Ease.OutQuad.Evaluate(t);
        var ballTransform = ball.Transform;
        ballTransform.LocalPosition = rise * grow;
        ballTransform.LocalScale = new Vector3(startSize + (endSize - startSize) * grow);
        ball.Colour = ball.Colour.WithAlpha(startAlpha * (1f - Ease.InQuad.Evaluate(t)));
    }
}
