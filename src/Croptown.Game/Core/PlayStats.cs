namespace Croptown.Game.Core;

/// <summary>Counts of what happened in this run, for the run report. Reset when a game world starts.</summary>
public static class PlayStats
{
    public static int customersSpawned;
    public static int customersServed;
    public static int goodsProduced;
    public static int goodsSold;
    public static int adsShown;

    public static void Reset()
    {
        customersSpawned = 0;
        customersServed = 0;
        goodsProduced = 0;
        goodsSold = 0;
        adsShown = 0;
    }
}
