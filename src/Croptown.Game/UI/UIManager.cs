using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// The heads-up display of the game scene: it copies the game state into its labels every frame, owns
/// the game's two display formats, carries the handlers of the settings and menu buttons, and runs the
/// level-up popup and the slide-in and slide-out of popup panels.
/// </summary>
public partial class UIManager : Behaviour, IHud
{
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

    /// <summary>The pause menu holds the game: closing a popup or an advertisement leaves time standing.</summary>
    public bool paused;


    /// <summary>
    /// Shows a rewarded advertisement: the first action runs when it was watched to its reward, the
    /// second when none could be shown. Until an ad provider is set, every request fails at once.
    /// </summary>
    public Action<Action, Action>? rewardedAds;

    // Panels whose close is under way: a second close or claim on them would pay or spoil them twice.
    private readonly HashSet<RectBox> closing = new();

    // The game manager tells of money and experience; the labels follow once a frame at most.
    private GameManager? listened;
    private bool moneyDirty = true, expDirty = true;
    private readonly Action onMoneyChanged, onExpChanged;

    public UIManager()
    {
        onMoneyChanged = () => moneyDirty = true;
        onExpChanged = () => expDirty = true;
    }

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

    /// <summary>The music and sound switches follow the store, which the settings window writes.</summary>
    public void ReadSoundSettings()
    {
        music = World.Store.GetFloat(SettingKeys.Music, 1f) == 1f;
        sound = SoundManager.EffectsOn(World);
    }

    protected override void OnCreate()
    {
        instance = this;
        Views.hud = this;
        var store = World.Store;
        ReadSoundSettings();
        vnmeseImage?.SetActive(store.GetFloat(SettingKeys.Language, 1f) == 0f);
    }
}
