using System.Collections;
using System.Globalization;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.UI;

public partial class UIManager
{
    // Popups -------------------------------------------------------------------------------------

    /// <summary>
    /// Slides a panel up from below the screen, past its place and back. Its root must be active already.
    /// The motion runs in real time, so a popup opened while the game is paused still arrives.
    /// </summary>
    public void OpenPopUp(RectBox rect)
    {
        var oldPos = rect.AnchoredPosition;
        float height = ScreenHeight(rect);
        rect.AnchoredPosition = new Vector2(oldPos.X, -height);
        AnchoredY(rect, oldPos.Y + (int)height / 5, 0.5f)
            .After(0.5f)
            .InRealTime()
            .WhenDone(() => AnchoredY(rect, oldPos.Y, 0.5f).InRealTime());
    }

    /// <summary>Drops a panel off the screen and closes its root; ignored while the panel is moving or already closing.</summary>
    public void TurnOffPopUp(RectBox rect)
    {
        if (!CanClose(rect)) return;
        closing.Add(rect);
        StartRoutine(TurnOffPopUpCr(rect));
    }

    /// <summary>The panel stands still and is not already closing, so a close request now is carried out.</summary>
    public bool CanClose(RectBox rect) => !rect.Transform.IsTweening() && !closing.Contains(rect);

    // Real-time waits: a popup closed while the game is paused still goes, and leaves the game paused.
    private IEnumerator TurnOffPopUpCr(RectBox rect)
    {
        yield return Wait.RealSeconds(0.2f);
        var root = rect.Transform.Parent?.GameObject;
        var oldPos = rect.AnchoredPosition;
        var image = rect.GetBehaviour<Image>();
        var colour = image?.Colour ?? Colour.White;
        if (image is not null) image.Colour = colour.WithAlpha(0f);
        float height = ScreenHeight(rect);
        AnchoredY(rect, oldPos.Y + (int)height / 5, 0.5f)
            .InRealTime()
            .WhenDone(() => AnchoredY(rect, oldPos.Y - 1.5f * height, 1f)
                .InRealTime()
                .WhenDone(() =>
                {
                    root?.SetActive(false);
                    if (image is not null) image.Colour = colour;
                    rect.AnchoredPosition = oldPos;
                    StartRoutine(Delay(() =>
                    {
                        if (!paused) Time.Scale = 1f;
                    }, 0.1f));
                    GameManager.instance.gainExp = true;
                    closing.Remove(rect);
                }));
    }

    /// <summary>
    /// The screen's height in the units of the panel's parent, so "below the screen" is below it
    /// whatever the canvas scale (on a phone at scale 1 these are the screen's pixels).
    /// </summary>
    private float ScreenHeight(RectBox rect)
    {
        float pixels = Input.ScreenSize.Y;
        float scale = MathF.Abs(rect.Transform.Parent?.LossyScale.Y ?? 1f);
        return scale > 0f ? pixels / scale : pixels;
    }

    private Transition AnchoredY(RectBox rect, float y, float seconds) =>
        World.Tweens().Value(rect.Transform,
            () => rect.AnchoredPosition.Y,
            value => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, value),
            y, seconds);

    // Level-up popup -----------------------------------------------------------------------------

    /// <summary>Fills the level-up popup: carry capacity before and after, the money and experience reward.</summary>
    bool IHud.CanOpenLevelUp => UILevelUp is not null;

    void IHud.OpenLevelUp(int oldCart, int newCart, float reward, float bonusExp)
    {
        UILevelUp!.SetActive(true);
        UpdateLevelUpUI(oldCart, newCart, reward, bonusExp);
    }

    void IHud.PadEntered() => shouldShowUnlockReward = true;

    void IHud.OfferRide() => CarUI?.SetActive(true);

    public void UpdateLevelUpUI(int oldCart, int newCart, float reward, float bonusExp)
    {
        if (this.oldCart is not null) this.oldCart.Text = oldCart.ToString(CultureInfo.InvariantCulture);
        if (this.newCart is not null) this.newCart.Text = newCart.ToString(CultureInfo.InvariantCulture);
        // The reward is paid as shown, a whole amount, and the tripled claim shows all it pays: three times that.
        float paid = MathF.Ceiling(reward);
        if (this.reward is not null) this.reward.Text = "+" + FormatNumber(paid);
        if (expBonus is not null) expBonus.Text = "+" + FormatNumber(MathF.Ceiling(bonusExp));
        if (bonusMoneyText is not null) bonusMoneyText.Text = "+" + FormatNumber(GameManager.TripledClaim * paid);
        oldReward = paid;
    }

    /// <summary>The plain claim: pays the reward, raises the level and closes the panel.</summary>
    public void GetLevelUpRewardFree(RectBox canvas)
    {
        if (!CanClose(canvas)) return;
        StartLevelUpPayout(bonus: false);
        TurnOffPopUp(canvas);
    }

    /// <summary>The claim after a rewarded advertisement: three times the money. If none can be shown, the popup stays open.</summary>
    public void GetLevelUpRewardAds(RectBox canvas)
    {
        if (!CanClose(canvas)) return;
        RequestRewarded("level-up", () =>
        {
            if (!CanClose(canvas)) return;
            StartLevelUpPayout(bonus: true);
            ResetAdTimers();
            TurnOffPopUp(canvas);
        });
    }
}
