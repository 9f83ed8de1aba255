using System.Collections;
using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Core;

namespace Croptown.Game.UI;

/// <summary>
/// Opened once a saved game comes back after a while away: shows what the staffed farm earned
/// meanwhile (<see cref="AwayEarnings"/>), pays it on "Collect", or twice over after a watched
/// rewarded advertisement. What is not yet collected is saved, so quitting with it open loses nothing.
/// </summary>
public class AwayEarningsPopup : Behaviour, IAwayEarningsOffer
{
    public static AwayEarningsPopup instance = null!;

    /// <summary>Seconds of play before the offer opens, so the restored farm is standing behind it.</summary>
    public const float OpenAfter = 1f;

    public GameObject? root;
    public RectBox? panel;
    public TextLabel? amountText;
    public TextLabel? doubleText;

    /// <summary>Money offered and not yet collected.</summary>
    public float pending;

    private bool weighed;

    protected override void OnCreate()
    {
        instance = this;
        Views.awayEarnings = this;
    }

    protected override void OnDestroyed() => Views.Leave(ref Views.awayEarnings, this);

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (weighed || !gm.Exists() || !gm.load || gm.playTime < OpenAfter) return;
        weighed = true;
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        if (record is null) return;
        pending = Offered(record, World.WallClock.Now);
        if (pending <= 0f) return;
        Log.Info(FormattableString.Invariant($"Away earnings offered: {pending:0.#} (at {record.awayPerMinute:0.#} a minute)."));
        if (amountText is not null) amountText.Text = "+" + UIManager.FormatNumber(MathF.Ceiling(pending));
        if (doubleText is not null) doubleText.Text = "+" + UIManager.FormatNumber(MathF.Ceiling(2f * pending));
        if (root is null || panel is null) return;
        root.SetActive(true);
        if (UIManager.instance.Exists()) UIManager.instance.OpenPopUp(panel);
    }

    /// <summary>
    /// What is owed and not paid, for the save: the offer once weighed, and before that (a quit in the
    /// first moment) what the record brings back, so a quick quit loses nothing.
    /// </summary>
    public float Unpaid(DateTime now)
    {
        if (weighed) return pending;
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        return record is null ? 0f : Offered(record, now);
    }

    /// <summary>
    /// What a record brings back at <paramref name="now"/>: what it left uncollected plus the staff's
    /// earnings since it was saved. An unreadable quit time pays only what was left uncollected.
    /// </summary>
    public static float Offered(GameData record, DateTime now)
    {
        double away = GameManager.SecondsSinceQuit(record.timeQuit, now);
        float left = float.IsFinite(record.awayPending) ? Math.Max(0f, record.awayPending) : 0f;
        return left + AwayEarnings.Earned(record.awayPerMinute, away);
    }

    /// <summary>"Collect": the earnings as they are. Pressed while the popup is still moving, it waits for the next press.</summary>
    public void Collect()
    {
        if (CanClose) Pay(1f);
    }

    /// <summary>"Collect x2": twice the earnings once a rewarded advertisement was watched; a failed one changes nothing.</summary>
    public void CollectDouble()
    {
        if (pending <= 0f || !CanClose || !UIManager.instance.Exists()) return;
        UIManager.instance.RequestRewarded("away earnings", () => StartRoutine(PayWhenStill(2f)));
    }

    // Paying and closing go together: money paid into a popup that then ignores its close would leave it open for good.
    private bool CanClose => panel is null || !UIManager.instance.Exists() || UIManager.instance.CanClose(panel);

    /// <summary>A watched advertisement is paid even if the popup is still on its way in: once it stands still.</summary>
    private IEnumerator PayWhenStill(float factor)
    {
        while (!CanClose) yield return null;
        Pay(factor);
    }

    private void Pay(float factor)
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        if (pending > 0f)
        {
            gm.EarnMoney(pending * factor);
            AnalyticManager.LogEventAwayCollected(pending * factor, factor > 1f);
        }
        pending = 0f;
        if (panel is not null && UIManager.instance.Exists()) UIManager.instance.TurnOffPopUp(panel);
        else root?.SetActive(false);
    }
}
