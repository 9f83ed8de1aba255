/*
 * Keeps the heads-up display in step with the game manager, frame by frame. Money and experience
 * are event-driven: the manager's events lead to dirty flags, and the frame step redraws only what
 * is flagged. The cart load is instead compared with the last shown values on each frame, since no
 * event is followed for it. The subscription moves when the manager instance changes and ends when
 * this object is destroyed.
 */
using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;

namespace Croptown.Game.UI;

public partial class UIManager
{
    // The labels, written only when what they show has changed ----------------------------------

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;

        // The flag is set at once although the wheel opens 1.5 s later; otherwise each frame of
        // that wait would start another delayed opening. The button bar hidden here comes back
        // when the welcome wheel's prize popup is disabled.
        if (!gm.firstRolled && FirstSpinWheel is not null && DataManager.instance.Exists() && DataManager.instance.gameData is null)
        {
            StartRoutine(Delay(() => FirstSpinWheel.SetActive(true), 1.5f));
            BottomUI?.SetActive(false);
            gm.firstRolled = true;
        }

        // Nothing hides the icon again, so the search stops once it is shown.
        if (UpgradeIcon is not null && !UpgradeIcon.ActiveSelf && World.FindBehaviour<FarmSlot>() is not null)
            UpgradeIcon.SetActive(true);

        // Must come before the two dirty checks, so that a newly followed manager is drawn in this
        // same frame.
        Listen(gm);
        if (moneyDirty) ShowMoney(gm);
        if (expDirty) ShowExp(gm);

        var cart = gm.truckTime > 0f ? truckCart : playerCart;
        if (cartText is not null && cart is not null && (cart.inCart != shownLoad || gm.maxCart != shownCapacity))
        {
            shownLoad = cart.inCart;
            shownCapacity = gm.maxCart;
            cartText.Text = cart.inCart.ToString(CultureInfo.InvariantCulture) + "/" + gm.maxCart.ToString(CultureInfo.InvariantCulture);
        }

        UpdateSoundIcons();
        SpinNotice?.SetActive(gm.freeSpinTimer <= 0f);
        UpdateBoostButton();
        ShowUnlockReward();
    }

    /// <summary>Follows the game manager of the scene; a new one (a test's, a reloaded scene's) is shown afresh.</summary>
    private void Listen(GameManager gm)
    {
        if (ReferenceEquals(gm, listened)) return;
        StopListening();
        gm.MoneyChanged += onMoneyChanged;
        gm.ExpChanged += onExpChanged;
        listened = gm;
        moneyDirty = expDirty = true;
    }

    /// <summary>
    /// Removal works only with the same delegates that were added, hence the stored handlers.
    /// Clearing the field makes a second call do nothing.
    /// </summary>
    private void StopListening()
    {
        if (listened is null) return;
        listened.MoneyChanged -= onMoneyChanged;
        listened.ExpChanged -= onExpChanged;
        listened = null;
    }

    protected override void OnDestroyed()
    {
        StopListening();
        Views.Leave(ref Views.hud, this);
    }

    private void ShowMoney(GameManager gm)
    {
        moneyDirty = false;
        // Compared after rounding up: a change from 12.3 to 12.8 stays at 13 and builds no new
        // text.
        float money = MathF.Ceiling(gm.money);
        if (moneyText is not null && !money.Equals(shownMoney))
        {
            shownMoney = money;
            moneyText.Text = FormatNumber(money);
        }
    }

    private void ShowExp(GameManager gm)
    {
        expDirty = false;
        // The bar uses the unrounded values, so 5 of 20 fills 0.25, while the text below rounds
        // both up.
        if (EXPBarImage is not null) EXPBarImage.FillAmount = gm.currentExp / gm.maxExp;

        if (levelText is not null && gm.level != shownLevel)
        {
            shownLevel = gm.level;
            levelText.Text = gm.level.ToString(CultureInfo.InvariantCulture);
        }

        float exp = MathF.Ceiling(gm.currentExp), maxExp = MathF.Ceiling(gm.maxExp);
        if (expText is not null && (!exp.Equals(shownExp) || !maxExp.Equals(shownMaxExp)))
        {
            shownExp = exp;
            shownMaxExp = maxExp;
            expText.Text = exp.ToString(CultureInfo.InvariantCulture) + "/" + maxExp.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void UpdateSoundIcons()
    {
        ShowOffMark(musicUI, !music);
        ShowOffMark(soundUI, !sound);
    }

    private static void ShowOffMark(Transform? button, bool off)
    {
        // The off mark is the button's second child; a button with fewer children is skipped.
        if (button is not null && button.ChildCount > 1) button.GetChild(1).GameObject.SetActive(off);
    }
}
