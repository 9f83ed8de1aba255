using Croptown.Engine;
using Croptown.Game.Places;

namespace Croptown.Game.Core;

/// <summary>Writes a <see cref="PacingSample"/> into <see cref="PlayStats.series"/> every minute of game time.</summary>
public sealed class PacingRecorder : Behaviour
{
    public const double Interval = 60.0;

    private double next;
    private float earnedAtLast;

    protected override void OnFrame()
    {
        double now = World.Time.SinceStart;
        if (now < next) return;
        next = now + Interval;
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        PlayStats.series.Add(new PacingSample
        {
            seconds = now,
            money = gm.money,
            incomePerMinute = PlayStats.moneyEarned - earnedAtLast,
            level = gm.level,
            entriesBought = EntriesBought(gm),
            upgradeLevels = gm.unlockOrder.Sum(e => e.GetBehaviour<LevelMangament>()?.level ?? 0),
            adsShown = PlayStats.adsShown,
        });
        earnedAtLast = PlayStats.moneyEarned;
    }

    /// <summary>Entries bought: those before the one on sale, and the last one once its pad has paid out.</summary>
    public static int EntriesBought(GameManager gm)
    {
        var order = gm.unlockOrder;
        if (order.Length == 0) return 0;
        bool lastBought = gm.currentUnlocked == order.Length - 1 && GameManager.Pad(order[^1])?.GetBehaviour<Unlock>()?.unlocked == true;
        return gm.currentUnlocked + (lastBought ? 1 : 0);
    }
}
