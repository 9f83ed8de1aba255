using System.Collections;
using System.Globalization;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Core;
using Croptown.Game.Services;
using Croptown.Game.Places;

namespace Croptown.Game.UI;

/// <summary>
/// The heads-up display of the game scene: it copies the game state into its labels every frame, owns
/// the game's two display formats, carries the handlers of the settings and menu buttons, and runs the
/// level-up popup and the slide-in and slide-out of popup panels.
/// </summary>
public class UIManager : Behaviour
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";
    public const string LanguageKey = "language";

    public static UIManager instance = null!;

    public bool sound;
    public bool music;
    public TextLabel? moneyText;
    /// <summary>Experience bar: its fill is the share of the level collected.</summary>
    public Image? EXPBarImage;
    public TextLabel? levelText;
    public TextLabel? expText;
    public TextLabel? cartText;
    /// <summary>Level-up popup: the money an advertisement adds.</summary>
    public TextLabel? bonusMoneyText;
    /// <summary>The player character's carried load.</summary>
    public Cart? playerCart;
    /// <summary>The delivery truck's carried load, shown during a ride.</summary>
    public Cart? truckCart;
    /// <summary>Tab pages of the menu; each carries a vertical scroll view.</summary>
    public GameObject[] tabs = Array.Empty<GameObject>();
    /// <summary>The selected look of each tab, in the order of <see cref="tabs"/>; the parent of each carries the tab's button.</summary>
    public GameObject[] tabBtnImages = Array.Empty<GameObject>();
    public TextLabel? oldCart;
    public TextLabel? newCart;
    public TextLabel? reward;
    public TextLabel? expBonus;
    /// <summary>Music button; its child 1 is the off mark.</summary>
    public Transform? musicUI;
    /// <summary>Sound button; its child 1 is the off mark.</summary>
    public Transform? soundUI;
    /// <summary>Button of the upgrade menu, shown once a production spot exists.</summary>
    public GameObject? UpgradeIcon;
    /// <summary>Badge on the wheel button while a free spin is ready.</summary>
    public GameObject? SpinNotice;
    /// <summary>The welcome wheel of a new game.</summary>
    public GameObject? FirstSpinWheel;
    /// <summary>Offer to finish the current unlock pad for an advertisement.</summary>
    public GameObject? unlockRewardUI;
    /// <summary>Label on the income-boost button; its parent carries the button.</summary>
    public TextLabel? incomeRemain;
    /// <summary>Label on the speed-boost button; its parent carries the button.</summary>
    public TextLabel? speedRemain;
    /// <summary>Active exactly while the language is Vietnamese.</summary>
    public GameObject? vnmeseImage;
    /// <summary>The bottom button bar; hidden while the welcome wheel is up.</summary>
    public GameObject? BottomUI;
    /// <summary>Level-up popup root; the game manager opens it.</summary>
    public GameObject? UILevelUp;
    /// <summary>Truck-offer popup; the player character opens it.</summary>
    public GameObject? CarUI;
    /// <summary>Progress ring that production spots put over themselves.</summary>
    public Prefab? timerPrefab;
    /// <summary>Set by the player character on entering an unlock pad.</summary>
    public bool shouldShowUnlockReward;
    /// <summary>Money reward of the latest level-up, for the claim buttons.</summary>
    public float oldReward;

    /// <summary>How long a boost bought with an advertisement runs, in seconds.</summary>
    public const float BoostSeconds = 150f;

    /// <summary>
    /// Shows a rewarded advertisement: the first action runs when it was watched to its reward, the
    /// second when none could be shown. Until an ad provider is set, every request fails at once.
    /// </summary>
    public Action<Action, Action>? rewardedAds;

    // Panels whose close is under way: a second close or claim on them would pay or spoil them twice.
    private readonly HashSet<RectBox> closing = new();

    // What the labels show, so they are written (and their text made) only when it changes.
    private float shownMoney = float.NaN;
    private int shownLevel = int.MinValue;
    private float shownExp = float.NaN;
    private float shownMaxExp = float.NaN;
    private int shownLoad = int.MinValue;
    private int shownCapacity = int.MinValue;
    // Whole seconds on the boost labels (-1 for the offer), so their text is made once a second.
    private int shownIncomeBoost = int.MinValue;
    private int shownSpeedBoost = int.MinValue;

    protected override void OnCreate()
    {
        instance = this;
        var store = World.Store;
        music = store.GetFloat(MusicKey, 1f) == 1f;
        sound = store.GetFloat(SoundKey, 1f) == 1f;
        vnmeseImage?.SetActive(store.GetFloat(LanguageKey, 1f) == 0f);
    }

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;

        if (!gm.firstRolled && FirstSpinWheel is not null && DataManager.instance.Exists() && DataManager.instance.gameData is null)
        {
            StartRoutine(Delay(() => FirstSpinWheel.SetActive(true), 1.5f));
            BottomUI?.SetActive(false);
            gm.firstRolled = true;
        }

        // Nothing hides the icon again, so the search stops once it is shown.
        if (UpgradeIcon is not null && !UpgradeIcon.ActiveSelf && World.FindBehaviour<FarmSlot>() is not null)
            UpgradeIcon.SetActive(true);

        float money = MathF.Ceiling(gm.money);
        if (moneyText is not null && !money.Equals(shownMoney))
        {
            shownMoney = money;
            moneyText.Text = FormatNumber(money);
        }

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

    private void UpdateSoundIcons()
    {
        ShowOffMark(musicUI, !music);
        ShowOffMark(soundUI, !sound);
    }

    private static void ShowOffMark(Transform? button, bool off)
    {
        if (button is not null && button.ChildCount > 1) button.GetChild(1).GameObject.SetActive(off);
    }

    // Settings and menu buttons ----------------------------------------------------------------

    public void ButtonMusicClick(Transform? ignored = null)
    {
        music = !music;
        World.Store.SetFloat(MusicKey, music ? 1f : 0f);
    }

    public void ButtonSoundClick(Transform? ignored = null)
    {
        sound = !sound;
        World.Store.SetFloat(SoundKey, sound ? 1f : 0f);
    }

    public void ChangeLanguage()
    {
        if (vnmeseImage is null) return;
        vnmeseImage.SetActive(!vnmeseImage.ActiveSelf);
        float language = vnmeseImage.ActiveInHierarchy ? 0f : 1f;
        World.Store.SetFloat(LanguageKey, language);
        if (!LanguageManager.instance.Exists()) return;
        LanguageManager.instance.language = language;
        LanguageManager.instance.SetTextAll();
    }

    /// <summary>Shows one tab page scrolled to its top; the open tab's own button stops taking presses.</summary>
    public void OpenTab(int tabIndex)
    {
        if (tabIndex < 0 || tabIndex >= tabs.Length || tabIndex >= tabBtnImages.Length)
        {
            Log.Warning($"There is no tab {tabIndex}; the menu has {tabs.Length}.");
            return;
        }
        foreach (var page in tabs) page.SetActive(false);
        foreach (var selected in tabBtnImages)
        {
            selected.SetActive(false);
            var button = TabButton(selected);
            if (button is not null) button.Enabled = true;
        }
        tabs[tabIndex].SetActive(true);
        var scroll = tabs[tabIndex].GetBehaviourInChildren<ScrollView>();
        if (scroll is not null) scroll.NormalizedPosition = 1f;
        tabBtnImages[tabIndex].SetActive(true);
        var open = TabButton(tabBtnImages[tabIndex]);
        if (open is not null) open.Enabled = false;
    }

    private static Button? TabButton(GameObject selectedImage) => selectedImage.Transform.Parent?.GameObject.GetBehaviour<Button>();

    public void PauseGame() => Time.Scale = 0f;

    public void ResumeGame() => Time.Scale = 1f;

    public void QuitGame()
    {
        Time.Scale = 1f;
        World.App.Quit();
    }

    /// <summary>Starts over through the loading scene, which loads the game scene again.</summary>
    public void ReloadGame() => World.Scenes.Load(0);

    /// <summary>Brings the next interstitial prompt forward once enough time has passed.</summary>
    public void OnClickInter()
    {
        var gm = GameManager.instance;
        if (gm.interTimer >= 45f && gm.totalPlayTime > 60f) gm.playTimer = 40f;
    }

    // Popups -------------------------------------------------------------------------------------

    /// <summary>Slides a panel up from below the screen, past its place and back. Its root must be active already.</summary>
    public void OpenPopUp(RectBox rect)
    {
        var oldPos = rect.AnchoredPosition;
        float height = ScreenHeight(rect);
        rect.AnchoredPosition = new Vector2(oldPos.X, -height);
        AnchoredY(rect, oldPos.Y + (int)height / 5, 0.5f)
            .After(0.5f)
            .WhenDone(() => AnchoredY(rect, oldPos.Y, 0.5f));
    }

    /// <summary>Drops a panel off the screen and closes its root; ignored while the panel is moving or already closing.</summary>
    public void TurnOffPopUp(RectBox rect)
    {
        if (!CanClose(rect)) return;
        closing.Add(rect);
        StartRoutine(TurnOffPopUpCr(rect));
    }

    private bool CanClose(RectBox rect) => !rect.Transform.IsTweening() && !closing.Contains(rect);

    private IEnumerator TurnOffPopUpCr(RectBox rect)
    {
        yield return Wait.Seconds(0.2f);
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
                    StartRoutine(Delay(() => Time.Scale = 1f, 0.1f));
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
    public void UpdateLevelUpUI(int oldCart, int newCart, float reward, float bonusExp)
    {
        if (this.oldCart is not null) this.oldCart.Text = oldCart.ToString(CultureInfo.InvariantCulture);
        if (this.newCart is not null) this.newCart.Text = newCart.ToString(CultureInfo.InvariantCulture);
        if (this.reward is not null) this.reward.Text = "+" + FormatNumber(MathF.Ceiling(reward));
        if (expBonus is not null) expBonus.Text = "+" + FormatNumber(MathF.Ceiling(bonusExp));
        if (bonusMoneyText is not null) bonusMoneyText.Text = "+" + FormatNumber(MathF.Ceiling(reward + reward));
        oldReward = reward;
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
        RequestRewarded(() =>
        {
            if (!CanClose(canvas)) return;
            StartLevelUpPayout(bonus: true);
            var gm = GameManager.instance;
            gm.interTimer = 0f;
            gm.playTimer = 0f;
            TurnOffPopUp(canvas);
        });
    }

    // Boosts, the unlock offer and the truck offer ---------------------------------------------

    /// <summary>Doubles sale income (type 0) or walking speed (type 1) for 150 s after a rewarded advertisement.</summary>
    public void BoostReward(int type)
    {
        if (type is not (0 or 1)) return;
        RequestRewarded(() =>
        {
            var gm = GameManager.instance;
            if (!gm.Exists()) return;
            gm.interTimer = 0f;
            if (type == 0) gm.incomeBoostTime = BoostSeconds;
            else gm.speedBoostTime = BoostSeconds;
            gm.playTimer = 0f;
        });
    }

    /// <summary>Pays the rest of the pad on sale for a rewarded advertisement; the pad completes itself on its next frame.</summary>
    public void RewardUnlock()
    {
        RequestRewarded(() =>
        {
            var pad = World.FindBehaviour<Unlock>();
            if (pad is not null) pad.remain = 0f;
            unlockRewardUI?.SetActive(false);
            ResetAdTimers();
        });
    }

    /// <summary>Puts the player into the delivery truck for a rewarded advertisement.</summary>
    public void RewardCar()
    {
        RequestRewarded(() =>
        {
            var player = World.Find("Player")?.GetBehaviour<PlayerControl>();
            var truck = World.Find("PlayerWithCar")?.GetBehaviour<Collider>();
            if (player is not null && truck is not null) player.GetCar(truck);
            else Log.Warning("The truck ride needs an object \"Player\" with its control and an object \"PlayerWithCar\" with a collider; the ride is skipped.");
            ResetAdTimers();
        });
    }

    private static void ResetAdTimers()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        gm.interTimer = 0f;
        gm.playTimer = 0f;
    }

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
        // FormatTime shows whole seconds, so its text changes only when these do.
        int seconds = running ? (int)time : -1;
        if (seconds != shown)
        {
            shown = seconds;
            label.Text = running ? FormatTime(time) : "3m";
        }
        var buttonObject = label.Transform.Parent;
        if (buttonObject is null) return;
        var button = buttonObject.GameObject.GetBehaviour<Button>();
        if (button is not null) button.Interactable = !running;
        for (int i = Math.Min(2, buttonObject.ChildCount - 1); i >= 0; i--) buttonObject.GetChild(i).GameObject.SetActive(!running);
    }

    /// <summary>
    /// Armed by the player entering a pad: once the player's money is all paid in (exactly 0) with the
    /// pad on sale still open, and it is not the first pad, the offer is weighed a frame later.
    /// </summary>
    private void ShowUnlockReward()
    {
        if (!shouldShowUnlockReward) return;
        var gm = GameManager.instance;
        if (gm.money != 0f || gm.currentUnlocked == 0) return;
        var pad = World.FindBehaviour<Unlock>();
        if (pad is null || pad.remain < 1f) return;
        StartRoutine(DelayUnlock(pad));
        shouldShowUnlockReward = false;
    }

    /// <summary>Offers the unlock when the money is still gone and the pad has been open a while or partly paid.</summary>
    private IEnumerator DelayUnlock(Unlock pad)
    {
        yield return null;
        var gm = GameManager.instance;
        if (!gm.Exists() || !pad.Exists()) yield break;
        if (gm.money == 0f && (pad.unlockTime > 1f || pad.remain != pad.price)) unlockRewardUI?.SetActive(true);
    }

    private void StartLevelUpPayout(bool bonus)
    {
        var gm = GameManager.instance;
        StartRoutine(gm.GetLevelUpRewardAdsCoroutine(oldReward, gm.maxExp * 1.3f / 10f, bonus));
    }

    /// <summary>Asks for a rewarded advertisement; its grant follows 0.2 s after it was watched, and a failure shows the no-internet message.</summary>
    private void RequestRewarded(Action grant)
    {
        if (rewardedAds is null)
        {
            NoInternet();
            return;
        }
        rewardedAds(() => StartRoutine(Delay(grant, 0.2f)), NoInternet);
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

    // Formats -----------------------------------------------------------------------------------

    /// <summary>
    /// An amount with a "k", "m" or "b" suffix and at most two decimals. The range is chosen before
    /// rounding, so 999.999 reads 1000 and 999 999.9 reads 1000k.
    /// </summary>
    public static string FormatNumber(float number)
    {
        float divisor = 1f;
        string suffix = "";
        if (number >= 1000f && number < 1e6f) { divisor = 1000f; suffix = "k"; }
        else if (number >= 1e6f && number < 1e9f) { divisor = 1e6f; suffix = "m"; }
        else if (number >= 1e9f) { divisor = 1e9f; suffix = "b"; }
        return (number / divisor).ToString("0.##", CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>A minute:second countdown; minutes grow past two digits.</summary>
    public static string FormatTime(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int secs = (int)(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }
}
