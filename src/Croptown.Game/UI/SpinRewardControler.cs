using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// The prize side of a fortune wheel. It labels the eight prizes with amounts that follow the game's
/// progress (the price of the unlock pad on sale and the experience of the level) and turns a prize
/// code into its effect: a stream of money or experience icons that fly to their counters and credit
/// their share on arrival, a boost of 150 s, or a free spin. The welcome wheel's popup (<see cref="first"/>)
/// pays fixed amounts for its two money prizes, and when it closes the game's normal start resumes.
/// </summary>
public class SpinRewardControler : Behaviour
{
    public const float BoostSeconds = 150f;
    /// <summary>How far above the popup's middle the prize icons set off, in display units.</summary>
    public const float LaunchHeight = 350f;
    /// <summary>Radius of the random bend of each icon's flight.</summary>
    public const float FlightBend = 300f;

    public TextLabel? prizeText1;
    public TextLabel? prizeText2;
    public TextLabel? prizeText3;
    public TextLabel? prizeText4;
    public TextLabel? prizeText5;
    public TextLabel? prizeText6;
    public TextLabel? prizeText7;
    public TextLabel? prizeText8;
    /// <summary>Money icon that flies to the money counter.</summary>
    public Prefab? money;
    /// <summary>Experience icon that flies to the experience counter.</summary>
    public Prefab? exp;
    public GameObject? moneyPos;
    /// <summary>Target of experience flights; it pulses on each arrival.</summary>
    public GameObject? expPos;
    /// <summary>Price of the unlock pad on sale when the popup was last opened.</summary>
    public float price;
    /// <summary>Experience of the level when the popup was last opened, for the labels.</summary>
    public float maxExp;
    public GameManager? gameManager;
    /// <summary>The welcome wheel's prize popup.</summary>
    public bool first;

    protected override void OnEnabled()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        price = PadPrice(gm);
        maxExp = gm.maxExp;
        UpdatePrize();
    }

    protected override void OnFirstFrame()
    {
        gameManager = GameManager.instance;
        if (first) FirstPrize();
    }

    protected override void OnDisabled()
    {
        if (!first) return;
        // The welcome wheel held back the game's start: show the next pad and the button bar.
        if (GameManager.instance.Exists() && !GameManager.instance.IsDestroyed) GameManager.instance.UpdateUnlocked();
        if (UIManager.instance.Exists()) UIManager.instance.BottomUI?.SetActive(true);
    }

    /// <summary>What prize <paramref name="code"/> does on the ordinary wheel; nothing happens until it is run.</summary>
    public Action GetPrice(float code) => code switch
    {
        1f => () => Experience(0.1f, 5),
        2f => () => Money(price / 5f, 10),
        3f => () => Experience(0.3f, 15),
        4f => () => Money(price * 0.5f, 20),
        5f => () => Experience(0.5f, 25),
        _ => Boost(code),
    };

    /// <summary>What prize <paramref name="code"/> does on the welcome wheel: its money prizes are fixed.</summary>
    public Action GetFirstPrice(float code) => code switch
    {
        2f => () => Money(120f, 10),
        4f => () => Money(150f, 20),
        _ => GetPrice(code),
    };

    /// <summary>The prizes that are not streams of icons; any unknown code gives a free spin.</summary>
    private static Action Boost(float code) => code switch
    {
        6f => () => GameManager.instance.incomeBoostTime = RemoteConfigManager.Number(RemoteConfigManager.Key_BoostSeconds, BoostSeconds),
        7f => () => GameManager.instance.speedBoostTime = RemoteConfigManager.Number(RemoteConfigManager.Key_BoostSeconds, BoostSeconds),
        _ => () => GameManager.instance.freeSpinTimer = 0f,
    };

    private void Experience(float share, int icons) =>
        StartRoutine(MakePrize(exp, expPos, icons, GameManager.instance.maxExp * share, 1));

    private void Money(float amount, int icons) => StartRoutine(MakePrize(money, moneyPos, icons, amount, 0));

    /// <summary>The ordinary labels.</summary>
    private void UpdatePrize()
    {
        Write(prizeText1, Plus(maxExp / 10f));
        Write(prizeText2, Plus(price / 5f));
        Write(prizeText3, Plus(maxExp * 0.3f));
        Write(prizeText4, Plus(price * 0.5f));
        Write(prizeText5, Plus(maxExp * 0.5f));
        Write(prizeText6, Text(TextRows.IncomeBoost) + " + 150s");
        Write(prizeText7, Text(TextRows.SpeedBoost) + " +150s");
        Write(prizeText8, Text(TextRows.FreeSpin));
    }

    /// <summary>The welcome wheel's labels: prize 2 shows half the pad's price while it pays a fixed 120.</summary>
    private void FirstPrize()
    {
        Write(prizeText1, Plus(maxExp / 10f));
        Write(prizeText2, Plus(price * 0.5f));
        Write(prizeText3, Plus(maxExp * 0.3f));
        Write(prizeText4, "+150");
        Write(prizeText5, Plus(maxExp * 0.5f));
        Write(prizeText6, Text(TextRows.IncomeBoost) + " +150s");
        Write(prizeText7, Text(TextRows.SpeedBoost) + " +150s");
        Write(prizeText8, Text(TextRows.FreeSpin));
    }

    private static string Plus(float amount) => "+" + UIManager.FormatNumber(MathF.Ceiling(amount));

    private static string Text(int row) => LanguageManager.instance.Exists() ? LanguageManager.instance.GetText(row) : "";

    private static void Write(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    /// <summary>The price of the pad on sale; once every entry is bought, that of the last one, so prizes keep their size.</summary>
    private float PadPrice(GameManager gm)
    {
        var order = gm.unlockOrder;
        if (order.Length == 0) return price;
        int index = Math.Clamp(gm.currentUnlocked, 0, order.Length - 1);
        var pad = GameManager.Pad(order[index])?.GetBehaviour<Unlock>();
        if (pad is not null) return pad.price;
        Log.Warning($"Unlock entry {index} has no pad with a price; the wheel keeps its prizes at {price}.");
        return price;
    }

    /// <summary>
    /// Launches <paramref name="times"/> icons, one a frame, from above the popup to <paramref name="destination"/>;
    /// each credits its share of <paramref name="amount"/> (type 0 money, 1 experience) when it lands.
    /// </summary>
    private IEnumerator MakePrize(Prefab? icon, GameObject? destination, int times, float amount, int type)
    {
        float share = amount / times;
        if (icon is null || destination is null)
        {
            // Nothing to fly with: the prize is still the player's.
            Log.Warning($"The prize popup {GameObject.Name} has no {(type == 0 ? "money" : "experience")} icon or target; the prize is credited at once.");
            for (int i = 0; i < times; i++) Credit(share, type);
            yield break;
        }
        for (int i = 0; i < times; i++)
        {
            yield return null;
            var flown = World.Instantiate(icon, Transform.Parent);
            var start = LaunchPoint();
            var target = destination.Transform.Position;
            float duration = Random.Range(1f, 1.5f);
            DisplayFlight.Fly(flown, start, target, duration, FlightBend, () => Arrive(flown, share, type));
        }
    }

    /// <summary>Above the middle of this popup's rectangle, in screen pixels.</summary>
    private Vector3 LaunchPoint()
    {
        var p = Transform.Position;
        float scale = Transform.Parent?.LossyScale.Y ?? 1f;
        return new Vector3(p.X, p.Y + LaunchHeight * scale, 0f);
    }

    private void Arrive(GameObject icon, float share, int type)
    {
        World.Destroy(icon);
        if (type == 1 && expPos is not null && TweenCodes.instance.Exists()) TweenCodes.instance.ScaleBig(expPos, 1.2f, 0.1f);
        Credit(share, type);
        if (Random.Range(0, 2) == 0 && SoundManager.instance.Exists())
            SoundManager.instance.CreateSound(type == 0 ? SoundId.Money : SoundId.Sparkle, Transform.Position, 0.5f);
    }

    private static void Credit(float share, int type)
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        if (type == 0) gm.EarnMoney(share);
        else gm.AddExp(share);
    }
}
