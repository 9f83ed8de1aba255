using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// A fortune wheel popup. One spin is free every ten minutes; otherwise a spin costs a rewarded
/// advertisement. The winning sector is drawn by weight before the wheel moves; the wheel then turns
/// for four seconds with a smooth start and stop, lands on it and runs that sector's reward. The
/// welcome wheel of a new game (its prize popup is marked <see cref="SpinRewardControler.first"/>)
/// cannot be closed before its spin and closes itself three seconds after paying out.
/// </summary>
public class FortuneWheelManager : Behaviour
{
    public const float SpinSeconds = 4f;
    /// <summary>Five whole turns before the wheel comes to its sector.</summary>
    public const float ExtraTurns = 1800f;
    /// <summary>The wheel stops this many degrees short of a sector's nominal angle, on the sector's middle.</summary>
    public const float LandingOffset = 20f;
    private const float WelcomeCloseDelay = 3f;

    /// <summary>Spin for an advertisement.</summary>
    public Button? PaidTurnButton;
    /// <summary>Free spin; its child 0 carries the caption.</summary>
    public Button? FreeTurnButton;
    public Button? btnClose;
    /// <summary>The wheel that turns about its z axis.</summary>
    public GameObject? Circle;
    /// <summary>The sectors in wheel order; sector i sits at (360 / count) × (i + 1) degrees.</summary>
    public FortuneWheelSector[] Sectors = Array.Empty<FortuneWheelSector>();
    /// <summary>The prize side; its <c>first</c> flag marks the welcome wheel.</summary>
    public SpinRewardControler? spinReward;

    private bool _isStarted;
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    private FortuneWheelSector? _finalSector;

    private TextLabel? freeCaption;
    private int shownSeconds = -1;

    /// <summary>A spin is running.</summary>
    public bool IsSpinning => _isStarted;

    private bool Welcome => spinReward is not null && spinReward.first;

    protected override void OnFirstFrame()
    {
        // The welcome wheel stays until its spin has ended.
        if (Welcome && btnClose is not null) btnClose.Interactable = false;
    }

    /// <summary>The spin button: free when the countdown has run out, otherwise after a rewarded advertisement.</summary>
    public void TurnWheelButtonClick()
    {
        if (_isStarted) return; // a spin under way keeps its prize
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        if (gm.freeSpinTimer <= 0f)
        {
            gm.freeSpinTimer = RemoteConfigManager.Number(RemoteConfigManager.Key_FreeSpinCooldown, GameManager.FreeSpinCooldown);
            TurnWheel();
            return;
        }
        RequestPaidSpin();
    }

    /// <summary>Hands the prize code of the sector the wheel stopped on to the prize popup.</summary>
    public void RewardCoins(float awardCoins)
    {
        if (spinReward is null)
        {
            Log.Warning($"The wheel {GameObject.Name} has no prize popup; prize {awardCoins} is not paid.");
            return;
        }
        var action = spinReward.first ? spinReward.GetFirstPrice(awardCoins) : spinReward.GetPrice(awardCoins);
        action();
        if (spinReward.first) StartRoutine(CloseAfterPayout());
    }

    /// <summary>
    /// The sector a draw of <paramref name="r"/> (0 to the sum of the weights) lands on: the first whose
    /// running sum of weights reaches it; sector 0 when rounding leaves it above every sum.
    /// </summary>
    public static int SectorAt(IReadOnlyList<FortuneWheelSector> sectors, float r)
    {
        float sum = 0f;
        for (int i = 0; i < sectors.Count; i++)
        {
            sum += sectors[i].Probability;
            if (r <= sum) return i;
        }
        return 0;
    }

    /// <summary>Degrees the wheel turns to, from a start angle, to land on sector <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static float FinalAngle(int index, int count) => (360 / count * (index + 1) + ExtraTurns) - LandingOffset;

    private void RequestPaidSpin()
    {
        var ads = UIManager.instance.Exists() ? UIManager.instance.rewardedAds : null;
        if (ads is null)
        {
            NoInternet();
            return;
        }
        PlayStats.rewardedFor = "paid spin";
        ads(() =>
        {
            TurnWheel();
            if (GameManager.instance.Exists()) GameManager.instance.interTimer = 0f;
        }, NoInternet);
    }

    private static void NoInternet()
    {
        if (EffectManager.instance.Exists()) EffectManager.instance.NoInternet();
    }

    private void TurnWheel()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.CreateSound(SoundId.Tick, Transform.Position, 1f);
        _currentLerpRotationTime = 0f;
        int count = Sectors.Length;
        if (count == 0)
        {
            Log.Warning($"The wheel {GameObject.Name} has no sectors to land on.");
            return;
        }

        float total = 0f;
        foreach (var sector in Sectors) total += sector.Probability;
        int winner = SectorAt(Sectors, Random.Range(0f, total));
        Log.Debug($"The wheel has {count} sectors.");
        _finalSector = Sectors[winner];
        _finalAngle = FinalAngle(winner, count);

        _isStarted = true;
        SetInteractable(FreeTurnButton, false);
        SetInteractable(PaidTurnButton, false);
        SetInteractable(btnClose, false);
    }

    protected override void OnFrame()
    {
        RefreshFreeButton();
        if (!_isStarted) return;

        _currentLerpRotationTime += Time.Delta;
        if (_currentLerpRotationTime <= SpinSeconds)
        {
            float u = _currentLerpRotationTime * 0.25f;
            float s = Math.Clamp(u * u * u * (u * (6f * u - 15f) + 10f), 0f, 1f);
            float angle = _startAngle + (_finalAngle - _startAngle) * s;
            if (Circle is not null) Circle.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
            return;
        }

        // The wheel stays where the last frame put it, a hair short of the final angle.
        _currentLerpRotationTime = SpinSeconds;
        _isStarted = false;
        RefreshFreeButton();
        SetInteractable(PaidTurnButton, true);
        SetInteractable(btnClose, true);
        _startAngle = _finalAngle % 360f;
        _finalSector?.RewardCallback.Invoke();
    }

    /// <summary>
    /// The free button shows the countdown while it runs and the free-turn text once it is over. It stays
    /// locked during a spin even when the countdown ends, so a new spin cannot replace one whose prize is
    /// still to come.
    /// </summary>
    private void RefreshFreeButton()
    {
        if (FreeTurnButton is null) return;
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        freeCaption ??= FreeTurnButton.Transform.ChildCount > 0 ? FreeTurnButton.Transform.GetChild(0).GameObject.GetBehaviour<TextLabel>() : null;
        if (gm.freeSpinTimer > 0f)
        {
            FreeTurnButton.Interactable = false;
            if (freeCaption is not null) UIManager.ShowTime(freeCaption, gm.freeSpinTimer, ref shownSeconds);
            return;
        }
        FreeTurnButton.Interactable = !_isStarted;
        shownSeconds = -1;
        // Written every frame, so a change of language shows at once; it allocates nothing.
        if (LanguageManager.instance.Exists()) LanguageManager.instance.SetText(TextRows.FreeTurn, freeCaption, true);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null) button.Interactable = interactable;
    }

    private IEnumerator CloseAfterPayout()
    {
        yield return Wait.Seconds(WelcomeCloseDelay);
        GameObject.SetActive(false);
    }
}
