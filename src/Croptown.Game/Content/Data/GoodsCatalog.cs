using System.Text.Json;
using Croptown.Game.Content.Models;
using Croptown.Game.Places;

namespace Croptown.Game.Content.Data;

/// <summary>The twelve goods of the game, read from the data file built into the game.</summary>
public static class GoodsCatalog
{
    private sealed class Entry
    {
        public int Id { get; set; }
        public string ProductName { get; set; } = "";
        public float Income { get; set; }
        public float Multiple { get; set; } = 2f;
        public float Exp { get; set; }
        public string Colour { get; set; } = "#FFFFFF";
    }

    private sealed class DataFile
    {
        public List<Entry> Goods { get; set; } = new();
    }

    private static readonly JsonSerializerOptions options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Every goods, by id order, each with its model.</summary>
    public static IReadOnlyList<Goods> Load() => Parse(ContentData.Text("goods.json"));

    /// <summary>
    /// Reads goods data. Ids must run 1, 2, 3 … without gaps, since saved lists are indexed by them;
    /// data that breaks that is refused with the reason.
    /// </summary>
    public static IReadOnlyList<Goods> Parse(string json)
    {
        var file = JsonSerializer.Deserialize<DataFile>(json, options) ?? throw new InvalidDataException("The goods data holds nothing.");
        var entries = file.Goods.OrderBy(e => e.Id).ToList();
        var list = new List<Goods>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Id != i + 1) throw new InvalidDataException($"Goods ids must run 1, 2, 3 … without gaps; found {e.Id} where {i + 1} belongs.");
            if (string.IsNullOrWhiteSpace(e.ProductName)) throw new InvalidDataException($"Goods {e.Id} has no name.");
            // Level 1 sells at the multiple itself: below 1 an upgrade would lower the value it was bought for.
            if (!(e.Multiple >= 1f)) throw new InvalidDataException($"Goods {e.Id} has the upgrade multiple {e.Multiple}; it must be 1 or more.");
            var goods = new Goods
            {
                id = e.Id,
                productName = e.ProductName,
                income = e.Income,
                multiple = e.Multiple,
                exp = e.Exp,
                sprite = "goods/" + e.ProductName.ToLowerInvariant(),
            };
            goods.colour = Engine.Colour.Hex(e.Colour);
            goods.prefab = GoodsModels.Prefab(goods);
            list.Add(goods);
        }
        return list;
    }
}
