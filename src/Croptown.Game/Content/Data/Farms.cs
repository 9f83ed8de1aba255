namespace Croptown.Game.Content.Data;

/// <summary>One farm of the game: the text row of its name and the files of its map and its unlock order.</summary>
public sealed record FarmFiles(int NameRow, string Map, string UnlockOrder);

/// <summary>The farms, in the order the roads between them open: each next one once the one before is finished.</summary>
public static class Farms
{
    public const string SecondMap = "map-2.json";
    public const string SecondUnlockOrder = "unlock-order-2.json";

    public static readonly IReadOnlyList<FarmFiles> All =
    [
        new(Services.TextRows.FarmOne, MapData.FileName, UnlockOrderData.FileName),
        new(Services.TextRows.FarmTwo, SecondMap, SecondUnlockOrder),
    ];

    /// <summary>A farm's files by its index (from 0); an index out of range is the first farm's.</summary>
    public static FarmFiles Of(int farm) => farm >= 0 && farm < All.Count ? All[farm] : All[0];
}
