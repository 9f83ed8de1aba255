using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>
/// The highlight ring of a pad: it grows when the player steps on, pulses while the player has money
/// to pay, and shrinks back when the player leaves or runs out of money.
/// </summary>
public class Interact : Behaviour
{
    // The ring lies flat in its own x-y plane; its depth stays 1 so that the ring remains a solid model.
    public static readonly Vector3 RestScale = new(1f, 1f, 1f);
    public static readonly Vector3 RaisedScale = new(1.2f, 1.2f, 1f);
    public const float GrowTime = 0.15f, PoorTime = 0.1f;

    public GameObject? border;
    /// <summary>A pad that takes no money: its ring never pulses.</summary>
    public bool noMoney;
    /// <summary>The no-money look has been applied.</summary>
    public bool imPoor;

    protected override void OnFrame()
    {
        if (border is null) return;
        float money = GameManager.instance.money;
        if (money <= 0f && !noMoney && !imPoor)
        {
            border.CompleteTweens();
            border.Transform.ScaleTo(RestScale, PoorTime);
            imPoor = true;
        }
        if (money > 0f) imPoor = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (border is null || !other.GameObject.CompareTag("Player")) return;
        if (noMoney || border.IsTweening()) return;
        var grow = border.Transform.ScaleTo(RaisedScale, GrowTime);
        // With money to pay the ring keeps pulsing, each pulse growing again from where it started.
        if (GameManager.instance.money > 0f) grow.LoopForever(LoopStyle.Restart);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (border is null || !other.GameObject.CompareTag("Player")) return;
        if (noMoney && !border.IsTweening()) border.Transform.ScaleTo(RaisedScale, GrowTime);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (border is null || !other.GameObject.CompareTag("Player")) return;
        border.CompleteTweens();
        border.Transform.ScaleTo(RestScale, GrowTime);
    }
}
