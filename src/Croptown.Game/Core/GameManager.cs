using System.Collections;
using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Services;

namespace Croptown.Game.Core;

/// <summary>
/// The one state object of a running game world: money, level and experience, carry capacity, the
/// boost and advertising timers, the fortune-wheel cool-down and the position in the unlock order.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager instance = null!;

    public float money;
    public List<GameObject> shops = new();
    public int moneyPerPack = 10;
    public GameObject[] unlockOrder = Array.Empty<GameObject>();
    public int currentUnlocked;
    public int maxCart;
    public int level = 1;
    public float currentExp;
    public float maxExp;
    public float reward;
    public bool gainExp = true;
    public float interTimer = 50f;
    public float inactiveTimer;
    public float playTimer;
    public bool draggable = true;
    public float incomeBoostTime;
    public float speedBoostTime;
    public float truckTime;
    public float incomeBoost;
    public float speedBoost;
    public float freeSpinTimer;
    public bool firstRolled;
    public float totalPlayTime;
    public bool load;
    public int some1Taking;
    public float playTime;
    /// <summary>Seconds after an advertisement before the prompt timers count again; authored by the scene.</summary>
    public float promptsAfterAd = 15f;
    /// <summary>Total seconds of play before the prompt timers count at all; authored by the scene.</summary>
    public float promptsAfterPlay = 60f;
    /// <summary>Seconds until a rewarded offer may be taken again; counts down in play and while away, and is saved.</summary>
    public float rewardedWait;
    /// <summary>Seconds every watched rewarded advertisement holds all rewarded offers back: at most twelve an hour.</summary>
    public float rewardedGap = RewardedGapSeconds;
    public const float RewardedGapSeconds = 300f;
    /// <summary>How long a boost bought with an advertisement runs, in seconds.</summary>
    public const float BoostSeconds = 60f;
    /// <summary>Seconds between free spins of the fortune wheel.</summary>
    public const float FreeSpinCooldown = 600f;
    /// <summary>How many times the plain level-up reward the advertisement's claim pays in all.</summary>
    public const float TripledClaim = 3f;

    /// <summary>Whether the rewarded offers are open: the wait after the last watched one is over.</summary>
    public bool RewardedReady => rewardedWait <= 0f;
    /// <summary>
    /// The last entry has been bought. <see cref="currentUnlocked"/> stays at the last index, so this is
    /// what tells a finished order from one whose last pad is still on sale.
    /// </summary>
    public bool orderFinished;

    /// <summary>How many entries are bought: <see cref="currentUnlocked"/>, or the whole order once it is finished.</summary>
    public int EntriesBought => orderFinished ? unlockOrder.Length : currentUnlocked;

    /// <summary>The farm being played, from 0; authored by the scene, as is the number of entries of each farm's order.</summary>
    public int farm;
    public int[] farmEntries = [];

    /// <summary>Runs once when the last entry of this farm's order is bought.</summary>
    public readonly GameEvent FarmFinished = new();

    /// <summary>Whether farm <paramref name="which"/> has every entry bought: this one as it is played, another as the record kept it.</summary>
    public bool IsFarmFinished(int which)
    {
        if (which == farm) return orderFinished;
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        return record is not null && which >= 0 && which < record.farms.Count && which < farmEntries.Length
            && record.farms[which].Finished(farmEntries[which]);
    }

    // This farm's figures as the record kept them, and the run's counts when the record was taken in.
    private FarmFigures figuresAtLoad;
    private float playAtLoad;
    private int servedAtLoad, soldAtLoad;
    private float earnedAtLoad;

    /// <summary>
    /// This farm's own figures: what the record kept for it and what this run has added since. A record from before
    /// there were farms played its whole time on the first farm.
    /// </summary>
    public FarmFigures Figures => new(
        figuresAtLoad.PlaySeconds + totalPlayTime - playAtLoad,
        figuresAtLoad.CustomersServed + PlayStats.customersServed - servedAtLoad,
        figuresAtLoad.GoodsSold + PlayStats.goodsSold - soldAtLoad,
        figuresAtLoad.MoneyEarned + PlayStats.moneyEarned - earnedAtLoad);

    private void TakeFiguresIn(GameData? record)
    {
        (playAtLoad, servedAtLoad, soldAtLoad, earnedAtLoad) = (totalPlayTime, PlayStats.customersServed, PlayStats.goodsSold, PlayStats.moneyEarned);
        if (record is not null && farm < record.farms.Count) figuresAtLoad = record.farms[farm].Figures;
        else if (record is not null && farm == 0) figuresAtLoad = new FarmFigures(record.totalPlayTime, 0, 0, 0f);
    }

    /// <summary>How many farms have every entry bought.</summary>
    public int FarmsCompleted
    {
        get
        {
            int done = 0;
            for (int i = 0; i < Math.Max(1, farmEntries.Length); i++)
                if (IsFarmFinished(i)) done++;
            return done;
        }
    }

    private static readonly WaitSeconds oneSecond = new(1f);

    /// <summary>Raised whenever <see cref="money"/> changes, once for each change.</summary>
    public event Action? MoneyChanged;
    /// <summary>Raised whenever <see cref="currentExp"/>, <see cref="maxExp"/> or <see cref="level"/> changes.</summary>
    public event Action? ExpChanged;

    /// <summary>Adds money the player earned. An amount that is no finite sum of 0 or more changes nothing.</summary>
    public void EarnMoney(float amount)
    {
        if (!Usable(amount, "money earned") || !Usable(money + amount, "money after earning")) return;
        SetMoney(money + amount);
    }

    /// <summary>Takes money the player pays; false, and nothing taken, when the player holds less or the amount is unusable.</summary>
    public bool SpendMoney(float amount)
    {
        if (!Usable(amount, "money spent")) return false;
        if (amount > money)
        {
            Log.Warning($"A spend of {amount} is more than the {money} the player holds; nothing is taken.");
            return false;
        }
        SetMoney(money - amount);
        return true;
    }

    /// <summary>Adds experience towards the next level. An amount that is no finite sum of 0 or more changes nothing.</summary>
    public void AddExp(float amount)
    {
        if (!Usable(amount, "experience") || !Usable(currentExp + amount, "experience after adding")) return;
        SetExp(currentExp + amount);
    }

    private static bool Usable(float amount, string what)
    {
        if (float.IsFinite(amount) && amount >= 0f) return true;
        Log.Warning($"An amount of {what} of {amount} is no finite sum of 0 or more; it is left out.");
        return false;
    }

    private void SetMoney(float value)
    {
        if (value.Equals(money)) return;
        money = value;
        MoneyChanged?.Invoke();
    }

    private void SetExp(float value)
    {
        if (value.Equals(currentExp)) return;
        currentExp = value;
        ExpChanged?.Invoke();
    }

    private void SetLevel(int value)
    {
        if (value == level) return;
        level = value;
        ExpChanged?.Invoke();
    }

    protected override void OnCreate()
    {
        freeSpinTimer = 0f;
        instance = this;
        PlayStats.WorldStarts();
        shops = new List<GameObject>();
    }

    protected override void OnFirstFrame()
    {
        SetLevel(1);
        gainExp = true;
        interTimer = 50f;
        UpdateStats();
        draggable = true;
        UpdateCurrentShops();
        foreach (var entry in unlockOrder) Content(entry)?.SetActive(false);
        StartRoutine(Delay());
    }

    private IEnumerator Delay()
    {
        yield return Wait.Seconds(2f);
        var game = World.Scenes.Active;
        Log.Debug("Current active : " + (game?.Name ?? ""));
    }

    protected override void OnFrame()
    {
        TimerManage();
        if (!load) LoadGame();
        if (currentExp >= maxExp && draggable) LevelUp();
        if (!gainExp) SetExp(maxExp);
        if (truckTime <= 0f) maxCart = CarryCapacityAt(level);
        else maxCart = CarryCapacityAt(level) >= 30 ? 80 : 40;
    }

    private void TimerManage()
    {
        float dt = Time.Delta;
        playTime += dt;
        totalPlayTime += dt;
        interTimer += dt;
        // This run's play time: a game started again shows no advertisement in its first minutes either.
        if (draggable && interTimer > RemoteConfigManager.Number(RemoteConfigManager.Key_ConfigAds, promptsAfterAd)
            && playTime > RemoteConfigManager.Number(RemoteConfigManager.Key_PromptsAfterPlay, promptsAfterPlay))
        {
            inactiveTimer += dt;
            playTimer += dt;
        }
        if (inactiveTimer > 30f) inactiveTimer = 30f;
        if (PointerHeld) inactiveTimer = 0f;

        if (incomeBoostTime > 0f) { incomeBoostTime -= dt; incomeBoost = 2f; }
        else incomeBoost = 1f;
        if (truckTime > 0f) truckTime -= dt;
        if (speedBoostTime > 0f) { speedBoostTime -= dt; speedBoost = 2f; }
        else speedBoost = 1f;
        if (freeSpinTimer > 0f) freeSpinTimer -= dt;
        if (rewardedWait > 0f) rewardedWait -= dt;
    }

    /// <summary>Paying into a pad or serving at a checkout is play, as a touch is: the idle count starts over.</summary>
    public void PlayerAtWork() => inactiveTimer = 0f;

    /// <summary>A held movement key or a pushed stick counts as a held touch.</summary>
    private bool PointerHeld => Input.TouchHeld;

    public void UpdateStats()
    {
        maxCart = Math.Min(CarryCapacityAt(level), 40);
        float next = MaxExpAt(level);
        reward = next * 0.3f;
        if (next.Equals(maxExp)) return;
        maxExp = next;
        ExpChanged?.Invoke();
    }

    /// <summary>The level curve: 100 × 1.3^(level − 1) up to level 4, then 219.69998 × 1.3^(level − 4).</summary>
    public static float MaxExpAt(int level) =>
        level <= 4
            ? 100f * MathF.Pow(1.3f, level - 1)
            : 219.69998f * MathF.Pow(1.3f, level - 4);

    /// <summary>How many goods the player carries on foot at a level.</summary>
    public static int CarryCapacityAt(int level) => level + 9;

    /// <summary>The experience the level-up payout pays on top: a tenth of 1.3 levels' worth at the current level.</summary>
    public float LevelUpBonusExp => maxExp * 1.3f / 10f;

    public void UpdateCurrentShops()
    {
        shops.Clear();
        World.FindAllWithTag("Shelf", shops);
    }

    private void LoadGame()
    {
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        if (record is not null && !load)
        {
            // A record of a finished order counts every entry as bought.
            orderFinished = unlockOrder.Length > 0 && record.currentUnlocked == unlockOrder.Length;
            currentUnlocked = orderFinished ? unlockOrder.Length - 1 : record.currentUnlocked;
            SetMoney(record.money);
            SetLevel(record.level);
            SetExp(record.exp);
            incomeBoostTime = record.incomeTime;
            speedBoostTime = record.speedTime;
            firstRolled = record.firstRolled;
            totalPlayTime = record.totalPlayTime;

            // An unreadable quit time counts as long ago: the free spin is available at once.
            double away = SecondsSinceQuit(record.timeQuit, World.WallClock.Now);
            if (double.IsNaN(away)) away = LongAgoSeconds;
            freeSpinTimer = record.freeSpinTime - (float)away;
            float cooldown = RemoteConfigManager.Number(RemoteConfigManager.Key_FreeSpinCooldown, FreeSpinCooldown);
            if (freeSpinTimer > cooldown)
            {
                // A quit time ahead of the clock (the clock was set back) must not hold the wheel for longer than a cool-down.
                Log.Warning($"The save record: 'timeQuit' {record.timeQuit} is ahead of the clock; the free spin waits one cool-down at most.");
                freeSpinTimer = cooldown;
            }
            // A clock set back does not lengthen the wait; a restart does not shorten it.
            rewardedWait = Math.Clamp(record.rewardedWait - (float)Math.Max(0.0, away), 0f, Math.Max(rewardedGap, record.rewardedWait));

            UpdateStats();
            for (int i = unlockOrder.Length - 1; i >= currentUnlocked + 1; i--)
            {
                unlockOrder[i].SetActive(false);
                Content(unlockOrder[i])?.SetActive(false);
            }
            for (int i = 0; i <= EntriesBought - 1; i++)
            {
                Content(unlockOrder[i])?.SetActive(true);
                Pad(unlockOrder[i])?.SetActive(false);
            }
            if (!orderFinished && currentUnlocked <= unlockOrder.Length - 1)
            {
                Content(unlockOrder[currentUnlocked])?.SetActive(false);
                Pad(unlockOrder[currentUnlocked])?.SetActive(true);
            }
            UpdateUnlocked();
        }
        else if (record is null)
        {
            for (int i = unlockOrder.Length - 1; i >= currentUnlocked + 1; i--)
            {
                unlockOrder[i].SetActive(false);
                firstRolled = false;
            }
        }
        load = true;
        TakeFiguresIn(record);
        if (currentUnlocked == 0 && firstRolled && money < 150f) money = 150f;

        if (currentUnlocked == 0 && firstRolled && money < 150f) SetMoney(150f);
    }

    /// <summary>
    /// Quit times are read in one fixed culture, as universal time; an unreadable one counts as the
    /// earliest date. A time written with its zone (as the game writes it) keeps its moment across a
    /// change of time zone; an older one without a zone is taken as local time.
    /// </summary>
    public static DateTime ParseQuitTime(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeLocal, out var quit)
            ? DateTime.SpecifyKind(quit, DateTimeKind.Utc) : DateTime.MinValue;

    /// <summary>The quit time as universal time with its zone, so a change of time zone moves no time.</summary>
    public static string FormatQuitTime(DateTime now) => Universal(now).ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Seconds from the quit time in <paramref name="timeQuit"/> to <paramref name="now"/>; NaN when it cannot be read.</summary>
    public static double SecondsSinceQuit(string? timeQuit, DateTime now)
    {
        var quit = ParseQuitTime(timeQuit);
        return quit == DateTime.MinValue ? double.NaN : (Universal(now) - quit).TotalSeconds;
    }

    /// <summary>How long ago an unreadable quit time counts as: far beyond every cool-down.</summary>
    private const double LongAgoSeconds = 1e10;

    private static DateTime Universal(DateTime t) => t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Local).ToUniversalTime();

    private void LevelUp()
    {
        // Without a popup nothing would close this level-up, and the fanfare would repeat every frame.
        var popup = Views.hud is { CanOpenLevelUp: true } open ? open : null;
        if (popup is not null && SoundManager.instance.Exists()) SoundManager.instance.PlaySound(SoundId.Fanfare);
        if (popup is not null) Captions.Say(TextRows.CaptionLevelUp);
        gainExp = false;
        popup?.OpenLevelUp(CarryCapacityAt(level), CarryCapacityAt(level + 1), reward, LevelUpBonusExp);
    }

    /// <summary>
    /// Raises the level and pays its reward as flights from the player: <paramref name="money"/> and
    /// <paramref name="exp"/> in five parts over five frames, and with <paramref name="reward"/> (an
    /// advertisement was watched) ten more money parts, three times <paramref name="money"/> in all.
    /// </summary>
    public IEnumerator GetLevelUpRewardAdsCoroutine(float money, float exp, bool reward)
    {
        gainExp = true;
        SetLevel(level + 1);
        SetExp(0f);
        PlayStats.levelsReached.Add(new LevelReached { seconds = World.Time.SinceStart, realSeconds = World.Time.RealSinceStart, level = level });
        AnalyticManager.LogEventLevelPass(level, (float)World.Time.SinceStart);
        if (DataManager.instance.Exists()) DataManager.instance.SaveSoon();
        if (level == 3)
        {
            var truck = World.Find("PlayerWithCar");
            if (truck is not null) StartRoutine(DelayFocus(truck));
        }
        UpdateStats();

        var effects = Views.effects;
        if (effects is null)
        {
            // No display to fly to: the reward is still the player's.
            Log.Warning("No effect manager for the level-up reward to fly with; it is credited at once.");
            EarnMoney(reward ? TripledClaim * money : money);
            AddExp(exp);
            yield break;
        }
        var start = RewardStart();
        for (int i = 0; i < 5; i++)
        {
            effects.GetMoneyEffect(money / 5f, start);
            effects.GetExpEffect(exp / 5f, start);
            yield return null;
        }
        if (!reward) yield break;
        for (int i = 0; i < 10; i++)
        {
            effects.GetMoneyEffect(money / 5f, start);
            yield return null;
        }
    }

    /// <summary>Where reward flights start: the played character, or this object when the scene has none.</summary>
    private Transform RewardStart()
    {
        var player = World.FindWithTag("Player");
        if (player is not null) return player.Transform;
        Log.Warning("No object tagged \"Player\" for the level-up reward to fly from; it flies from the game manager.");
        return Transform;
    }

    /// <summary>A purchase moves the order on to the next entry; buying the last one finishes the order.</summary>
    public void AdvanceOrder()
    {
        if (currentUnlocked < unlockOrder.Length - 1) currentUnlocked += 1;
        else if (!orderFinished)
        {
            orderFinished = true;
            FarmFinished.Invoke();
        }
    }

    public void UpdateUnlocked()
    {
        if (orderFinished || currentUnlocked > unlockOrder.Length - 1) return;
        var entry = unlockOrder[currentUnlocked];
        entry.SetActive(true);
        GameObject? pad = null;
        for (int i = 0; i < entry.Transform.ChildCount; i++)
        {
            var child = entry.Transform.GetChild(i).GameObject;
            if (child.CompareTag("Unlock")) { pad = child; break; }
        }
        var content = Content(entry);
        if (content is not null && !content.CompareTag("Area") && pad is not null) StartRoutine(DelayFocus(pad));
    }

    public IEnumerator DelayFocus(GameObject focus)
    {
        yield return oneSecond;
        Views.cameraFocus?.SetCameraFocus(focus);
    }

    /// <summary>Child 0 of an unlock-order entry: what it reveals.</summary>
    public static GameObject? Content(GameObject entry) => entry.Transform.ChildCount > 0 ? entry.Transform.GetChild(0).GameObject : null;
    /// <summary>Child 1 of an unlock-order entry: its pad.</summary>
    public static GameObject? Pad(GameObject entry) => entry.Transform.ChildCount > 1 ? entry.Transform.GetChild(1).GameObject : null;
}
