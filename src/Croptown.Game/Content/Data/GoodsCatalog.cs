using Croptown.Game.Content.Models;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;

namespace Croptown.Game.Content.Data;

/// <summary>The goods of the game, read from their data file: each names its own text row, model, plant and herd.</summary>
public static class GoodsCatalog
{
    public const string FileName = "goods.json";

    private sealed class Entry
    {
        public int Id { get; set; }
        public string ProductName { get; set; } = "";
        public float Income { get; set; }
        public float Multiple { get; set; } = 2f;
        public float Exp { get; set; }
        public string Colour { get; set; } = "#FFFFFF";
        public int? NameRow { get; set; }
        public string Model { get; set; } = "";
        public string Plant { get; set; } = "";
        public string Animal { get; set; } = "";
    }

    private sealed class DataFile
    {
        public List<Entry> Goods { get; set; } = new();
    }

    /// <summary>Every built-in goods, by id order, each with its model.</summary>
    public static IReadOnlyList<Goods> Load() => Parse(ContentData.Text(FileName));

    /// <summary>Reads goods data that must be whole; data with faults is refused with all of them.</summary>
    public static IReadOnlyList<Goods> Parse(string json)
    {
        var problems = new ContentProblems();
        var goods = Read(json, problems);
        problems.ThrowIfAny();
        return goods;
    }

    /// <summary>
    /// Reads goods data, adding every fault to <paramref name="problems"/>. Ids must run 1, 2, 3 … without
    /// gaps, since saved lists are indexed by them; names must differ, since pictures are found by them.
    /// Whether the name rows are in the language table is for the content check, which sees both files.
    /// </summary>
    public static IReadOnlyList<Goods> Read(string json, ContentProblems problems)
    {
        var file = ContentData.TryParse<DataFile>(json, FileName, problems);
        if (file is null) return [];
        if (file.Goods is not { Count: > 0 })
        {
            problems.Add(FileName, "", "there are no goods");
            return [];
        }
        var entries = file.Goods.Where(e => e is not null).OrderBy(e => e.Id).ToList();
        var list = new List<Goods>(entries.Count);
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        int next = 1;
        foreach (var e in entries)
        {
            string at = $"goods {e.Id} ({e.ProductName})";
            void Fault(string message) => problems.Add(FileName, at, message);
            if (e.Id < 1) Fault("ids start at 1");
            else if (e.Id < next) Fault($"another goods has the id {e.Id} too");
            else if (e.Id > next) Fault($"ids must run 1, 2, 3 … without gaps; {(e.Id == next + 1 ? $"{next} is" : $"{next} to {e.Id - 1} are")} missing before it");
            next = Math.Max(next, e.Id + 1);
            if (string.IsNullOrWhiteSpace(e.ProductName)) Fault("it has no productName");
            else if (!names.Add(e.ProductName)) Fault("another goods has the same productName");
            if (!(e.Income > 0f) || !ContentData.AtLeast(e.Income, 0f)) Fault($"its income {e.Income} must be above 0");
            // Level 1 sells at the multiple itself: below 1 an upgrade would lower the value it was bought for.
            if (!ContentData.AtLeast(e.Multiple, 1f)) Fault($"its upgrade multiple {e.Multiple} must be 1 or more");
            if (!ContentData.AtLeast(e.Exp, 0f)) Fault($"its exp {e.Exp} must be 0 or more");
            if (e.NameRow is not >= 0) Fault("it names no nameRow, the language-table row of its name");
            Known(e.Model ?? "", "model", GoodsModels.Names, Fault, required: true);
            Known(e.Plant ?? "", "plant", ProductionPrefabs.PlantNames, Fault, required: false);
            Known(e.Animal ?? "", "animal", AnimalPrefabs.HerdNames, Fault, required: false);
            var goods = new Goods
            {
                id = e.Id,
                productName = e.ProductName ?? "",
                income = e.Income,
                multiple = e.Multiple,
                exp = e.Exp,
                nameRow = e.NameRow ?? -1,
                model = e.Model ?? "",
                plant = e.Plant ?? "",
                animal = e.Animal ?? "",
                sprite = "goods/" + (e.ProductName ?? "").ToLowerInvariant(),
            };
            if (ContentData.IsColour(e.Colour)) goods.colour = Engine.Colour.Hex(e.Colour!);
            else Fault($"its colour '{e.Colour}' is no hex colour (#RRGGBB or #RRGGBBAA)");
            goods.prefab = GoodsModels.Prefab(goods);
            list.Add(goods);
        }
        return list;
    }

    private static void Known(string value, string field, IReadOnlyCollection<string> known, Action<string> fault, bool required)
    {
        if (value.Length == 0 ? !required : known.Contains(value, StringComparer.OrdinalIgnoreCase)) return;
        fault(value.Length == 0
            ? $"it names no {field}; one of {string.Join(", ", known)}"
            : $"its {field} '{value}' is none of {string.Join(", ", known)}");
    }
}
