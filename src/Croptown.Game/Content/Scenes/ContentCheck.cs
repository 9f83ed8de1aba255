using System.Numerics;
using System.Reflection;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Prefabs;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.Content.Scenes;

/// <summary>
/// Whether the game can build its world from a content: every file read whole, and every reference between
/// them sound (goods ids, text rows, models, farm tags, places on the map). The game starts only on content
/// that passes.
/// </summary>
public static class ContentCheck
{
    /// <summary>The tags a farmer may be sent to, one for each kind of production spot.</summary>
    public static readonly IReadOnlyList<string> FarmTags = ["Farm", "Farm2", "Farm3"];

    /// <summary>Every fault of <paramref name="content"/>; none when the world can be built from it.</summary>
    public static ContentProblems Run(GameContent content)
    {
        var problems = new ContentProblems();
        var rows = Language(content.Text(ExcelLanguage.FileName), problems);
        var goods = GoodsCatalog.Read(content.Text(GoodsCatalog.FileName), problems);
        if (rows is not null) NameRows(goods, rows, problems);
        // A customer's wish bubble holds a picture for each goods up to this many.
        if (goods.Count > CustomerPrefabs.GoodsWishes)
            problems.Add(GoodsCatalog.FileName, $"goods {goods[CustomerPrefabs.GoodsWishes].id} ({goods[CustomerPrefabs.GoodsWishes].productName})",
                $"there are {goods.Count} goods; customers can wish for the first {CustomerPrefabs.GoodsWishes} only");
        for (int farm = 0; farm < Farms.All.Count; farm++) Farm(content, farm, goods, problems);
        WheelSectorData.Read(content.Text(WheelSectorData.FileName), problems);
        TemplateData.Read(content.Text(TemplateData.FileName), problems);
        return problems;
    }

    /// <summary>One farm's map and unlock order, each fault named by its own file.</summary>
    private static void Farm(GameContent content, int farm, IReadOnlyList<Goods> goods, ContentProblems problems)
    {
        var files = Farms.All[farm];
        int before = problems.All.Count;
        var map = MapData.Read(content.Text(files.Map), problems, files.Map);
        if (map is not null) SceneryModels(map, files.Map, problems);
        // Only a map read whole has a hall, a line and fences to place against.
        if (map is not null && problems.All.Count == before) HallPlaces(map, files.Map, problems);
        if (map is not null && goods.Count > 0 && (map.startingShelf.goods < 1 || map.startingShelf.goods > goods.Count))
            problems.Add(files.Map, "startingShelf", $"its goods {map.startingShelf.goods} is no goods of {GoodsCatalog.FileName}, whose ids run 1 to {goods.Count}");
        if (map is not null)
            for (int i = 0; i < map.farmRoads.Count; i++)
                if (map.farmRoads[i]?.to == farm + 1) problems.Add(files.Map, $"farmRoad {i + 1}", "it leads to the farm it stands in");
        // Spots are placed only on playable ground that is well formed.
        if (map is { HasPlayable: false }) map = null;
        if (UnlockOrderData.Read(content.Text(files.UnlockOrder), problems, files.UnlockOrder) is { } order) Entries(order, goods, map, files, problems);
    }

    /// <summary>Rows are found by their place in the table: each must sit where its id says, in both languages.</summary>
    private static List<TextLanguage>? Language(string json, ContentProblems problems)
    {
        const string file = ExcelLanguage.FileName;
        if (ContentData.TryParse<ExcelLanguage>(json, file, problems)?.textLanguages is not { } rows) return null;
        for (int i = 0; i < rows.Count; i++)
        {
            string at = $"row {i}";
            if (rows[i] is not { } row) { problems.Add(file, at, "the row is empty"); continue; }
            if (row.id != i) problems.Add(file, at, $"its id {row.id} is not its place in the table; a row was added or taken out before it");
            if (string.IsNullOrWhiteSpace(row.eng)) problems.Add(file, at, "it has no English text (eng)");
            if (string.IsNullOrWhiteSpace(row.vni)) problems.Add(file, at, "it has no Vietnamese text (vni)");
        }
        if (rows.Count <= HighestCodeRow) problems.Add(file, "", $"the table ends at row {rows.Count - 1}; the game shows rows up to {HighestCodeRow}");
        return rows;
    }

    /// <summary>The highest row the code names; rows go by place, so a table longer than it holds every one of them.</summary>
    private static readonly int HighestCodeRow = Math.Max(
        TextRows.Tip(TextRows.TipCount - 1),
        typeof(TextRows).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int)).Max(f => (int)f.GetRawConstantValue()!));

    private static void NameRows(IReadOnlyList<Goods> goods, List<TextLanguage> rows, ContentProblems problems)
    {
        foreach (var g in goods)
            if (g.nameRow >= rows.Count)
                problems.Add(GoodsCatalog.FileName, $"goods {g.id} ({g.productName})", $"its nameRow {g.nameRow} is not in {ExcelLanguage.FileName}, whose rows run 0 to {rows.Count - 1}");
    }

    private static void SceneryModels(MapData map, string file, ContentProblems problems)
    {
        for (int i = 0; i < map.props.Count; i++)
            if (map.props[i] is { } prop && !Scenery.Props.ContainsKey(prop.model))
                problems.Add(file, $"prop {i + 1} ({prop.model})", $"its model '{prop.model}' is none of {string.Join(", ", Scenery.Props.Keys)}");
        for (int i = 0; i < map.nature.Count; i++)
            if (map.nature[i] is { } kind && !Scenery.Nature.ContainsKey(kind.model))
                problems.Add(file, $"nature {i + 1} ({kind.model})", $"its model '{kind.model}' is none of {string.Join(", ", Scenery.Nature.Keys)}");
    }

    /// <summary>The starting checkout must stand inside the hall, the planters along its front and the sign on the playable ground, none on a fence.</summary>
    private static void HallPlaces(MapData map, string file, ContentProblems problems)
    {
        var market = map.Market;
        var checkout = GameScene.StartingCheckout(map);
        // Half a metre off the walls, as people keep off fences.
        if (!market.Grow(-0.5f).Contains(checkout))
            problems.Add(file, "queueStart", $"the starting checkout {CheckoutPrefabs.LineFront} m north of it, at [{checkout.X}, {checkout.Z}], stands outside the hall, {market}");
        else if (map.OnFence(new(checkout.X, checkout.Z)) is { } fence)
            problems.Add(file, "queueStart", $"the starting checkout {CheckoutPrefabs.LineFront} m north of it, at [{checkout.X}, {checkout.Z}], stands on fence {fence + 1}");

        float half = Decor.PlanterLength * 0.5f;
        if (map.hall.planterOffset < half || map.hall.planterOffset + half > market.Size.X * 0.5f)
            problems.Add(file, "hall: planterOffset", $"{map.hall.planterOffset} puts the planters outside the hall's front; it must be {half} to {market.Size.X * 0.5f - half}");
        else
            foreach (var spot in MarketHall.PlanterSpots(market, map.hall))
                if (OnFence(map, market.Centre + spot, Decor.PlanterLength) is { } fence)
                    problems.Add(file, "hall: planterOffset", $"the planter at [{market.Centre.X + spot.X}, {market.Centre.Z + spot.Z}] stands on fence {fence + 1}");

        var sign = market.Centre + MarketHall.SignSpot(market, map.hall);
        if (!map.Playable.Contains(sign))
            problems.Add(file, "hall: signOffset", $"the sign at [{sign.X}, {sign.Z}] is not on the playable ground, {map.Playable}");
        else if (map.InWater(sign.X, sign.Z) is { } lake)
            problems.Add(file, "hall: signOffset", $"the sign at [{sign.X}, {sign.Z}] is in water {lake + 1}");
        else if (OnFence(map, sign, MarketHall.SignWidth) is { } fence)
            problems.Add(file, "hall: signOffset", $"the sign at [{sign.X}, {sign.Z}] stands on fence {fence + 1}");
    }

    /// <summary>The fence a thing <paramref name="length"/> long east to west would stand on, tried at five points along it.</summary>
    private static int? OnFence(MapData map, Vector3 at, float length)
    {
        for (int i = 0; i <= 4; i++)
            if (map.OnFence(new(at.X - length * 0.5f + length * 0.25f * i, at.Z)) is { } fence) return fence;
        return null;
    }

    /// <summary>The entries' references; where they stand is checked against a <paramref name="map"/> that could be read.</summary>
    private static void Entries(UnlockOrderData order, IReadOnlyList<Goods> goods, MapData? map, FarmFiles files, ContentProblems problems)
    {
        string file = files.UnlockOrder;
        for (int i = 0; i < order.entries.Count; i++)
        {
            var entry = order.entries[i];
            string at = UnlockOrderData.EntryName(i, entry);
            void GoodsId(string field, int id)
            {
                // Goods that could not be read are named once, in their own file.
                if (goods.Count > 0 && (id < 1 || id > goods.Count))
                    problems.Add(file, at, $"its {field} {id} is no goods of {GoodsCatalog.FileName}, whose ids run 1 to {goods.Count}");
            }
            switch (entry.kind)
            {
                case UnlockKind.Field or UnlockKind.Plot or UnlockKind.Shelf:
                    GoodsId("goods", entry.goods);
                    break;
                case UnlockKind.Pen or UnlockKind.Machine:
                    GoodsId("goods", entry.goods);
                    GoodsId("input", entry.input);
                    break;
                case UnlockKind.Farmer when !FarmTags.Contains(entry.tag):
                    problems.Add(file, at, $"its tag '{entry.tag}' is none of {string.Join(", ", FarmTags)}, the spots a farmer works");
                    break;
            }
            // What the entry reveals takes the ground the scenery leaves it: all of that must be walkable.
            if (map is not null && entry.at is [var x, var z] && float.IsFinite(x) && float.IsFinite(z))
            {
                var ground = GroundRect.Around(x, z, MapLayout.Clearance(entry.kind));
                var play = map.Playable;
                if (!play.Contains(ground.MinX, ground.MinZ) || !play.Contains(ground.MaxX, ground.MaxZ))
                    problems.Add(file, at, $"at [{x}, {z}] with its {ground.Size.X} m of ground is not inside the playable area of {files.Map}, {play}");
                else if (map.InWater(ground) is { } lake)
                    problems.Add(file, at, $"at [{x}, {z}] with its {ground.Size.X} m of ground reaches into water {lake + 1} of {files.Map}");
            }
        }
    }
}
