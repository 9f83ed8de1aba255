using Croptown.Engine;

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
            realSeconds = World.Time.RealSinceStart,
            money = gm.money,
            incomePerMinute = PlayStats.moneyEarned - earnedAtLast,
            level = gm.level,
            entriesBought = EntriesBought(gm),
            upgradeLevels = UpgradeLevels(gm),
            adsShown = PlayStats.adsShown,
        });
        earnedAtLast = PlayStats.moneyEarned;
    }

    // Summed by hand: the frame that takes a sample should make no garbage beyond the sample.
    private static int UpgradeLevels(GameManager gm)
    {
        int levels = 0;
        foreach (var entry in gm.unlockOrder) levels += entry.GetBehaviour<LevelMangament>()?.level ?? 0;
        return levels;
    }

    /// <summary>Entries bought: those before the one on sale, and the last one once the order is finished.</summary>
    public static int EntriesBought(GameManager gm) => gm.currentUnlocked + (gm.orderFinished ? 1 : 0);
}
