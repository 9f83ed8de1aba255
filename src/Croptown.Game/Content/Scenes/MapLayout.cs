using Croptown.Game.Content.Data;

namespace Croptown.Game.Content.Scenes;

/// <summary>
/// How the map makes room for the unlock order; where the map's parts lie is data (<see cref="MapData"/>). The
/// unlock spots sit in the gaps the scenery leaves free.
/// </summary>
public static class MapLayout
{
    /// <summary>
    /// Half the side of the square around an unlock spot that the scenery leaves free for what the
    /// spot reveals: fields, plots and pens may use 8 × 8 m, machines 7 × 7 m, prestige pieces
    /// 5 × 5 m, pads of shelves, workers and checkouts 3 × 3 m.
    /// </summary>
    public static float Clearance(UnlockKind kind) => kind switch
    {
        UnlockKind.Field or UnlockKind.Plot or UnlockKind.Pen => 4f,
        UnlockKind.Machine => 3.5f,
        UnlockKind.Prestige => 2.5f,
        _ => 1.5f,
    };
}
