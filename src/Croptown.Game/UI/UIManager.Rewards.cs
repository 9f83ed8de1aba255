using System.Collections;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Backend;
using Croptown.Game.Core;
using Croptown.Game.Places;

namespace Croptown.Game.UI;

public partial class UIManager
{
    // Boosts, the unlock offer and the truck offer ---------------------------------------------

    /// <summary>Doubles sale income (type 0) or walking speed (type 1) for 150 s after a rewarded advertisement.</summary>
    public void BoostReward(int type)
    {
        if (type is not (0 or 1)) return;
        RequestRewarded(type == 0 ? "income boost" : "speed boost", () =>
        {
            var gm = GameManager.instance;
            if (!gm.Exists()) return;
            float seconds = RemoteConfigManager.Number(RemoteConfigManager.Key_BoostSeconds, GameManager.BoostSeconds);
            if (type == 0) gm.incomeBoostTime = seconds;
            else gm.speedBoostTime = seconds;
            ResetAdTimers();
        });
    }

    /// <summary>Pays the rest of the pad on sale for a rewarded advertisement; the pad completes itself on its next frame.</summary>
    public void RewardUnlock()
    {
        var offered = unlockOfferedFor;
        RequestRewarded("unlock offer", () =>
        {
            // The pad the offer was made for, if it is still on sale.
            var pad = offered.Exists() && offered!.GameObject.ActiveInHierarchy ? offered : null;
            if (pad is not null) pad.remain = 0f;
            unlockRewardUI?.SetActive(false);
            ResetAdTimers();
        });
    }

    /// <summary>Puts the player into the delivery truck for a rewarded advertisement.</summary>
    public void RewardCar()
    {
        RequestRewarded("truck ride", () =>
        {
            var player = World.Find("Player")?.GetBehaviour<PlayerControl>();
            var truck = World.Find("PlayerWithCar")?.GetBehaviour<Collider>();
            if (player is not null && truck is not null) player.GetCar(truck);
            else Log.Warning("The truck ride needs an object \"Player\" with its control and an object \"PlayerWithCar\" with a collider; the ride is skipped.");
            ResetAdTimers();
        });
    }

    /// <summary>A shown advertisement starts the wait for the next one over.</summary>
    public static void ResetAdTimers()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        gm.interTimer = 0f;
        gm.playTimer = 0f;
    }

    /// <summary>What an idle boost button says it gives: the boost's length in minutes.</summary>
    public static string BoostLength => $"{MathF.Ceiling(GameManager.BoostSeconds / 60f):0}m";

    /// <summary>A running boost shows only its countdown and takes no presses; an idle one offers itself.</summary>
    private void UpdateBoostButton()
    {
        var gm = GameManager.instance;
        ShowBoost(incomeRemain, gm.incomeBoostTime, ref shownIncomeBoost);
        ShowBoost(speedRemain, gm.speedBoostTime, ref shownSpeedBoost);
    }

    private static void ShowBoost(TextLabel? label, float time, ref int shown)
    {
        if (label is null) return;
        bool running = time > 0f;
        if (running) ShowTime(label, time, ref shown);
        else if (shown != -1)
        {
            shown = -1;
            label.Text = BoostLength;
        }
        var buttonObject = label.Transform.Parent;
        if (buttonObject is null) return;
        var button = buttonObject.GameObject.GetBehaviour<Button>();
        // In the wait after a watched advertisement an idle boost shows, but cannot be had.
        if (button is not null) button.Interactable = !running && GameManager.instance.RewardedReady;
        for (int i = Math.Min(2, buttonObject.ChildCount - 1); i >= 0; i--) buttonObject.GetChild(i).GameObject.SetActive(!running);
    }

    /// <summary>
    /// Armed by the player entering a pad: once the player's money is all paid in (exactly 0) with the
    /// pad on sale still open, and it is not the first pad, the offer is weighed a frame later.
    /// </summary>
    private void ShowUnlockReward()
    {
        // An offer left open stands only for the pad it was made for, while little of it is left: it
        // never pays a later pad whole.
        if (unlockRewardUI is { ActiveSelf: true } && !OfferStands(unlockOfferedFor)) unlockRewardUI.SetActive(false);
        if (!shouldShowUnlockReward) return;
        var gm = GameManager.instance;
        if (gm.money != 0f || gm.currentUnlocked == 0) return;
        var pad = World.FindBehaviour<Unlock>();
        if (pad is null || pad.remain < 1f) return;
        StartRoutine(DelayUnlock(pad));
        shouldShowUnlockReward = false;
    }

    /// <summary>The most of a pad's price the unlock offer pays: an advertisement finishes a pad, it does not buy one.</summary>
    public const float UnlockOfferShare = 0.25f;

    /// <summary>
    /// Offers the unlock when the money is still gone, the pad has been open a while or partly paid, no
    /// more than <see cref="UnlockOfferShare"/> of it is left, and the rewarded offers are open.
    /// </summary>
    private IEnumerator DelayUnlock(Unlock pad)
    {
        yield return null;
        var gm = GameManager.instance;
        if (!gm.Exists() || !pad.Exists()) yield break;
        if (gm.money == 0f && OfferStands(pad) && (pad.unlockTime > 1f || pad.remain != pad.price))
        {
            unlockOfferedFor = pad;
            unlockRewardUI?.SetActive(true);
        }
    }

    private Unlock? unlockOfferedFor;

    /// <summary>The pad is still the one on sale, no more than its share is left, and the rewarded offers are open.</summary>
    private bool OfferStands(Unlock? pad) =>
        pad.Exists() && pad!.GameObject.ActiveInHierarchy && !pad.unlocked && pad.remain >= 1f && pad.remain <= pad.price * UnlockOfferShare
        && GameManager.instance.Exists() && GameManager.instance.RewardedReady;

    private void StartLevelUpPayout(bool bonus)
    {
        var gm = GameManager.instance;
        StartRoutine(gm.GetLevelUpRewardAdsCoroutine(oldReward, gm.LevelUpBonusExp, bonus));
    }

    /// <summary>
    /// Asks for a rewarded advertisement at <paramref name="placement"/>; its grant follows 0.2 s after it was
    /// watched, and a failure shows the no-internet message. Both outcomes are recorded with the placement.
    /// </summary>
    public void RequestRewarded(string placement, Action grant)
    {
        PlayStats.rewardedFor = placement;
        if (rewardedAds is null)
        {
            AnalyticManager.LogEventReward_success("failed", placement);
            NoInternet();
            return;
        }
        rewardedAds(() =>
        {
            AnalyticManager.LogEventReward_success("paid", placement);
            StartRoutine(Delay(grant, 0.2f));
        }, () =>
        {
            AnalyticManager.LogEventReward_success("failed", placement);
            NoInternet();
        });
    }

    private static void NoInternet()
    {
        if (EffectManager.instance.Exists()) EffectManager.instance.NoInternet();
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="time"/> seconds of game time.</summary>
    private IEnumerator Delay(Action action, float time)
    {
        yield return Wait.Seconds(time);
        action();
    }
}
