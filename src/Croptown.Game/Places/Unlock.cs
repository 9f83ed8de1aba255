using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Places;

/// <summary>
/// An unlock pad: the player pays its price into it bundle by bundle, and once nothing remains it
/// reveals its content, moves the unlock order on, grants experience and leaves the scene.
/// </summary>
public class Unlock : Behaviour
{
    /// <summary>Sound list entries of a purchase: a single object, a whole area.</summary>
    public const float PurchaseDelay = 0.3f;
    public static readonly Vector3 PopOutSize = new(1f, 2f, 1f);
    public const float PopOutDuration = 0.4f;
    /// <summary>Every pad turns to this world rotation when it starts; its models are built for it.</summary>
    public static readonly Quaternion Facing = Rotation.Euler(0f, 90f, 0f);

    public TextElement? priceText;
    /// <summary>What the pad reveals; tagged "Area" when it is a whole area.</summary>
    public GameObject? unlock;
    public float exp;
    /// <summary>The focus camera found at purchase.</summary>
    public GameObject? virtualCamera;
    /// <summary>Player level needed before the pad shows; 0 once met or when there is none.</summary>
    public int minLevel;
    /// <summary>Full price in money units.</summary>
    public float price;
    /// <summary>Money still to pay; below 1 counts as paid.</summary>
    public float remain;
    public bool unlocked;
    /// <summary>The pad has looked at the save record.</summary>
    public bool load;
    /// <summary>Seconds since the pad started, counted up to 2.</summary>
    public float unlockTime;
    public Collider? box;

    /// <summary>The purchase routine has started; it runs once.</summary>
    private bool buying;
    private float shownPrice = float.NaN;
    private static readonly WaitSeconds purchaseDelay = new(PurchaseDelay);

    protected override void OnFirstFrame()
    {
        box = GetBehaviour<Collider>();
        remain = price;
        Transform.Rotation = Facing;
    }

    protected override void OnFrame()
    {
        if (remain < 1f) remain = 0f;
        if (unlockTime < 2f) unlockTime += Time.Delta;
        if (!load)
        {
            Restore();
            return;
        }
        if (unlocked) return;

        if (minLevel > 0) ApplyLevelGate();
        ShowPrice();
        if (remain <= 0f)
        {
            if (!buying) StartRoutine(Purchase());
        }
        else unlock?.SetActive(false);
    }

    /// <summary>The label shows the remainder rounded down; it is written only when that changes, so a waiting pad allocates nothing.</summary>
    private void ShowPrice()
    {
        float shown = MathF.Floor(remain);
        if (priceText is null || shown == shownPrice) return;
        shownPrice = shown;
        priceText.Text = UIManager.FormatNumber(shown);
    }

    /// <summary>
    /// The pad on sale when the game loads gets the remainder saved with the record; a pad that first
    /// shows later in the run starts at its full price.
    /// </summary>
    private void Restore()
    {
        var gm = GameManager.instance;
        if (!gm.Exists() || !gm.load) return;
        // A pad coming on sale takes the operator's price factor; the one half paid keeps its saved remainder.
        float factor = RemoteConfigManager.Number(RemoteConfigManager.Key_PriceFactor, 1f);
        if (factor != 1f)
        {
            price = MathF.Round(price * factor);
            remain = price;
        }
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        if (gm.playTime < 3f && record is not null && IsSavedPad(gm, record)) remain = record.unlockMoney;
        if (gm.playTime >= 3f) remain = price;
        load = true;
    }

    /// <summary>
    /// The saved remainder belongs to the pad that was on sale when the record was written. A pad bought
    /// quickly after loading brings the next one out within the restore window, and that one must not
    /// take the old remainder as its price.
    /// </summary>
    private bool IsSavedPad(GameManager gm, GameData record)
    {
        var order = gm.unlockOrder;
        if (order.Length == 0) return false;
        int saved = Math.Clamp(record.currentUnlocked, 0, order.Length - 1);
        return GameManager.Pad(order[saved]) == GameObject;
    }

    private void ApplyLevelGate()
    {
        var gm = GameManager.instance;
        bool met = gm.level >= minLevel;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(met);
        if (box is not null) box.Enabled = met;
        if (!met) return;
        minLevel = 0;
        gm.StartRoutine(gm.DelayFocus(GameObject));
    }

    private IEnumerator Purchase()
    {
        buying = true;
        bool area = unlock is not null && unlock.CompareTag("Area");
        if (SoundManager.instance.Exists()) SoundManager.instance.PlaySound(area ? SoundId.Fanfare : SoundId.Unlock);
        yield return purchaseDelay;

        unlocked = true;
        if (unlock is not null)
        {
            unlock.SetActive(true);
            if (TweenCodes.instance.Exists()) TweenCodes.instance.PopOut(unlock.Transform, PopOutSize, PopOutDuration);
        }
        var burst = Views.effects?.UnlockBurst;
        if (burst is not null && !Calm.On(World)) World.Instantiate(burst).Transform.Position = Transform.Position;

        var gm = GameManager.instance;
        PlayStats.Bought(World.Time.SinceStart, World.Time.RealSinceStart, "entry", Transform.Parent?.GameObject.Name ?? GameObject.Name, price);
        gm.AdvanceOrder();
        gm.UpdateUnlocked();
        gm.AddExp(exp);
        if (DataManager.instance.Exists()) DataManager.instance.SaveSoon();

        virtualCamera = World.FindWithTag("FocusCamera");
        virtualCamera?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>The pad of the entry now on sale, or null when every entry is bought.</summary>
    public static Unlock? OnSale(GameManager gm)
    {
        var order = gm.unlockOrder;
        if (order.Length == 0) return null;
        var pad = GameManager.Pad(order[Math.Clamp(gm.currentUnlocked, 0, order.Length - 1)]);
        var unlock = pad?.GetBehaviour<Unlock>();
        return unlock is not null && pad!.ActiveInHierarchy && !unlock.unlocked ? unlock : null;
    }
}
