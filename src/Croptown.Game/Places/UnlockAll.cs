using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>The developer pad: stepping on it hands out money and, when asked to, buys every entry of the unlock order.</summary>
public class UnlockAll : Behaviour
{
    public const float Gift = 10000f;

    /// <summary>Also open every entry.</summary>
    public bool unlock;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        var gm = GameManager.instance;
        gm.EarnMoney(Gift);
        if (!unlock) return;
        foreach (var entry in gm.unlockOrder) entry.SetActive(true);
        foreach (var pad in World.FindBehaviours<Unlock>())
        {
            pad.remain = 0f;
            // A pad shown just now has not looked at the save record yet; it must not take its price back from there.
            pad.load = true;
        }
    }
}
