/*
 * Checks that ContentCheck passes the built-in content and names the file and entry of a fault
 * made in it. The tests work on a ContentFolder, a disposable copy of the content files that they
 * edit, read back and run through the check. The Faults table feeds one theory, in which a single
 * edit breaks one file and the reported problem is matched by file, entry and message. Other tests
 * cover unreadable JSON, comments, links and exports, and the last follows a goods added by data
 * alone into a running game scene.
 */
using System.Text.Json.Nodes;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Agents;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Tests.Content.Scenes.ContentFolder;

namespace Croptown.Game.Tests.Content.Scenes;

public class ContentCheckTests
{
    /// <summary>
    /// The other tests here rest on this one: if the untouched content or its copy already had
    /// problems, a fault found after an edit would prove nothing about that edit.
    /// </summary>
    [Fact]
    public void The_built_in_content_passes_and_an_export_of_it_reads_back_as_the_same_files()
    {
        Assert.Empty(ContentCheck.Run(GameContent.BuiltIn).All);

        using var folder = new ContentFolder();
        var copy = folder.Read();
        // The raw texts are compared, not the parsed data, so an export that only changed spacing
        // or the order of keys would fail as well.
        Assert.All(GameContent.FileNames, name => Assert.Equal(GameContent.BuiltIn.Text(name), copy.Text(name)));
        Assert.Empty(ContentCheck.Run(copy).All);
    }

    /// <summary>A fault made in <paramref name="File"/>; <paramref name="AlsoNamed"/> is a file its knock-on faults may name.</summary>
    private sealed record Fault(string File, Action<JsonNode> Change, string Entry, string Message, string? AlsoNamed = null);

    /// <summary>
    /// Keys are the test case names. The entry named need not be the one edited: giving Wheat, id
    /// 3, the id 14 leaves a gap that is reported at the next goods, 4 (Egg). List items are
    /// reported counting from 1, so props[2] is prop 3, but language rows keep their zero-based
    /// place: with row 60 removed, the row of id 61 moves to place 60. Some messages hold derived
    /// positions: a sign offset of [0.2, -40] from the market's corner [-12, -8] gives [-11.8,
    /// -48]. A change to the built-in content can therefore call for new numbers here.
    /// </summary>
    private static readonly Dictionary<string, Fault> Faults = new()
    {
        ["a gap in the goods ids"] = new(GoodsCatalog.FileName, t => Goods(t, 3)["id"] = 14, "goods 4 (Egg)", "3 is missing"),
        ["two goods of one id"] = new(GoodsCatalog.FileName, t => Goods(t, 3)["id"] = 2, "goods 2 (Wheat)", "id 2 too"),
        ["a goods without a name"] = new(GoodsCatalog.FileName, t => Goods(t, 2)["productName"] = "", "goods 2 ()", "no productName"),
        ["two goods of one name"] = new(GoodsCatalog.FileName, t => Goods(t, 2)["productName"] = "tomato", "goods 2 (tomato)", "same productName"),
        ["an income of nothing"] = new(GoodsCatalog.FileName, t => Goods(t, 4)["income"] = 0, "goods 4 (Egg)", "income 0"),
        ["an upgrade multiple below 1"] = new(GoodsCatalog.FileName, t => Goods(t, 5)["multiple"] = 0.5, "goods 5 (Milk)", "1 or more"),
        ["a colour that is none"] = new(GoodsCatalog.FileName, t => Goods(t, 1)["colour"] = "red", "goods 1 (Tomato)", "hex colour"),
        ["a name row outside the table"] = new(GoodsCatalog.FileName, t => Goods(t, 12)["nameRow"] = 999, "goods 12 (Jam)", "nameRow 999 is not in language.json"),
        ["a goods without a name row"] = new(GoodsCatalog.FileName, t => Goods(t, 1).AsObject().Remove("nameRow"), "goods 1 (Tomato)", "no nameRow"),
        ["a model the game has not"] = new(GoodsCatalog.FileName, t => Goods(t, 12)["model"] = "jar", "goods 12 (Jam)", "model 'jar'"),
        ["a plant the game has not"] = new(GoodsCatalog.FileName, t => Goods(t, 2)["plant"] = "maize", "goods 2 (Corn)", "plant 'maize'"),
        ["a herd the game has not"] = new(GoodsCatalog.FileName, t => Goods(t, 5)["animal"] = "goat", "goods 5 (Milk)", "animal 'goat'"),
        ["more goods than customers can wish for"] = new(GoodsCatalog.FileName, t =>
        {
            // The built-in goods end at id 16, so 17 to 19 follow on without a gap. Numbers 17 and
            // 18 still fit within the limit of 18, which makes 19 the only one the message may
            // name.
            var goods = t["goods"]!.AsArray();
            for (int id = 17; id <= 19; id++) goods.Add(new JsonObject { ["id"] = id, ["productName"] = $"Crate {id}", ["income"] = 1, ["nameRow"] = 0, ["model"] = "crate" });
        }, "goods 19 (Crate 19)", "the first 18 only"),
        ["an entry of goods that are none"] = new(UnlockOrderData.FileName, t => Entry(t, "Jam shelf")["goods"] = 17, "'Jam shelf'", "goods 17 is no goods"),
        ["a machine fed goods that are none"] = new(UnlockOrderData.FileName, t => Entry(t, "Jam machine")["input"] = 0, "'Jam machine'", "input 0 is no goods"),
        ["an entry of an unknown kind"] = new(UnlockOrderData.FileName, t => Entry(t, "Tomato field")["kind"] = "feild", "'Tomato field'", "kind 'feild'"),
        ["a prestige piece of an unknown model"] = new(UnlockOrderData.FileName, t => Entry(t, "Windmill")["model"] = "tower", "'Windmill'", "model 'tower'"),
        ["a farmer sent to no spots"] = new(UnlockOrderData.FileName, t => Entry(t, "Pen farmer")["tag"] = "Farm4", "'Pen farmer'", "tag 'Farm4'"),
        ["an entry off the map"] = new(UnlockOrderData.FileName, t => Entry(t, "Windmill")["at"] = new JsonArray(22, 40), "'Windmill'", "not inside the playable area"),
        ["an entry by the map's edge"] = new(UnlockOrderData.FileName, t => Entry(t, "Tomato field")["at"] = new JsonArray(-6, 30), "'Tomato field'", "not inside the playable area"),
        ["an entry with half a position"] = new(UnlockOrderData.FileName, t => Entry(t, "Cake shelf")["at"] = new JsonArray(10), "'Cake shelf'", "two numbers"),
        ["a price below nothing"] = new(UnlockOrderData.FileName, t => Entry(t, "Corn field")["price"] = -5, "'Corn field'", "price -5"),
        ["bundles of no money"] = new(UnlockOrderData.FileName, t => t["moneyPerPack"] = 0, "moneyPerPack", "1 or more"),
        ["an order of no entries"] = new(UnlockOrderData.FileName, t => t["entries"] = new JsonArray(), "", "no entries"),
        ["a prize the wheel has not"] = new(WheelSectorData.FileName, t => t["sectors"]![5]!["prize"] = 9, "sector 6", "prize 9"),
        ["a prize on two sectors"] = new(WheelSectorData.FileName, t => t["sectors"]![1]!["prize"] = 2, "sector 2", "another sector"),
        ["a weight below nothing"] = new(WheelSectorData.FileName, t => t["sectors"]![0]!["probability"] = -1, "sector 1", "probability -1"),
        ["a welcome wheel that lands nowhere"] = new(WheelSectorData.FileName,
            t => { foreach (var s in t["sectors"]!.AsArray()) s!["welcomeProbability"] = 0; }, "", "welcome wheel cannot land"),
        // The goods' names sit at the end of the table: a table that lost rows loses those too.
        ["a row taken out of the table"] = new(ExcelLanguage.FileName, t => t["textLanguages"]!.AsArray().RemoveAt(60), "row 60", "id 61 is not its place", GoodsCatalog.FileName),
        ["a row without its Vietnamese"] = new(ExcelLanguage.FileName, t => t["textLanguages"]![57]!["vni"] = " ", "row 57", "no Vietnamese"),
        ["a table too short for the game"] = new(ExcelLanguage.FileName,
            t => { var rows = t["textLanguages"]!.AsArray(); while (rows.Count > 100) rows.RemoveAt(rows.Count - 1); }, "", "ends at row 99", GoodsCatalog.FileName),
        ["a map without its playable ground"] = new(MapData.FileName, t => t.AsObject().Remove("playable"), "playable", "four numbers"),
        ["a market whose corners are swapped"] = new(MapData.FileName, t => t["market"] = new JsonArray(12, -8, -12, 8), "market", "max above its min"),
        ["a market opening wider than its wall"] = new(MapData.FileName, t => t["marketOpenings"]!["north"] = new JsonArray(-6, 14), "marketOpenings: north", "within the wall's -12 to 12"),
        ["a prop the scenery has not"] = new(MapData.FileName, t => t["props"]![2]!["model"] = "statue", "prop 3 (statue)", "model 'statue' is none of"),
        ["nature the scenery has not"] = new(MapData.FileName, t => t["nature"]![4]!["model"] = "cactus", "nature 5 (cactus)", "model 'cactus' is none of"),
        ["trees more than a map can hold"] = new(MapData.FileName, t => t["nature"]![0]!["count"] = 100000, "nature 1 (tree)", "count 100000 must be 0 to 500"),
        ["bushes nowhere"] = new(MapData.FileName, t => t["nature"]![2]!["where"] = "lake", "nature 3 (bush)", "where 'lake'"),
        ["a market opening with goods that are none"] = new(MapData.FileName, t => t["startingShelf"]!["goods"] = 17, "startingShelf", "goods 17 is no goods"),
        ["a fence to nowhere"] = new(MapData.FileName, t => t["fences"]![1]!["to"] = new JsonArray(-19, 29), "fence 2", "to the same point"),
        ["a customer spawn off the ground"] = new(MapData.FileName, t => t["customerSpawns"]![1] = new JsonArray(40, -14.2), "customerSpawns 2", "not on the playable ground"),
        ["a player start inside a prop"] = new(MapData.FileName, t => t["playerStart"] = new JsonArray(-9.4, -12), "playerStart", "inside the lamp at [-9.6, -12.2]"),
        ["a stroll point on a fence"] = new(MapData.FileName, t => t["center"] = new JsonArray(0, 29.2), "center", "stands on fence 2"),
        ["a map with no way out"] = new(MapData.FileName, t => t["exits"] = new JsonArray(), "exits", "no customer could leave"),
        ["a camera placed by two numbers"] = new(MapData.FileName, t => t["cameraOffset"] = new JsonArray(0, 12.8), "cameraOffset", "3 numbers"),
        ["a hall roof below anyone's head"] = new(MapData.FileName, t => t["hall"] = new JsonObject { ["roofHeight"] = 1.8 }, "hall: roofHeight", "must be 2.5 to 8"),
        ["a valance that hangs to the floor"] = new(MapData.FileName, t => t["hall"] = new JsonObject { ["valanceDrop"] = 1.5 }, "hall: valanceDrop", "leave 2 m under the roof's 3.2"),
        ["planters past the hall's corners"] = new(MapData.FileName, t => t["hall"] = new JsonObject { ["planterOffset"] = 11 }, "hall: planterOffset", "outside the hall's front; it must be 1.2 to 10.8"),
        ["planters on top of each other"] = new(MapData.FileName, t => t["hall"] = new JsonObject { ["planterOffset"] = 0.5 }, "hall: planterOffset", "outside the hall's front"),
        ["a planter on a fence"] = new(MapData.FileName, t => t["fences"]!.AsArray().Add(Fence(10, -8.3, 10, -10)), "hall: planterOffset", "the planter at [10.5, -8.55] stands on fence"),
        ["a sign of one number"] = new(MapData.FileName, t => t["hall"] = new JsonObject { ["signOffset"] = new JsonArray(3) }, "hall: signOffset", "must be two numbers"),
        ["a sign off the map"] = new(MapData.FileName, t => t["hall"] = new JsonObject { ["signOffset"] = new JsonArray(0.2, -40) }, "hall: signOffset", "the sign at [-11.8, -48] is not on the playable ground"),
        ["a sign on a fence"] = new(MapData.FileName, t => t["hall"] = new JsonObject { ["signOffset"] = new JsonArray(-6, 25) }, "hall: signOffset", "the sign at [-18, 17] stands on fence 1"),
        ["a sign in the lake"] = new(Farms.SecondMap, t => t["hall"] = new JsonObject { ["signOffset"] = new JsonArray(-16, 28) }, "hall: signOffset", "is in water 1"),
        ["a checkout outside the hall"] = new(MapData.FileName, t => t["queueStart"] = new JsonArray(0, 7.5), "queueStart", "stands outside the hall"),
        ["a checkout on a fence"] = new(Farms.SecondMap, t => t["fences"]!.AsArray().Add(Fence(-1, -4.7, 1, -4.7)), "queueStart", "checkout 1.3 m north of it, at [0, -4.7], stands on fence"),
        ["an exit trigger of one number"] = new(MapData.FileName, t => t["exitSize"] = new JsonArray(3), "exitSize", "two numbers above 0 and at most 20"),
        ["an exit trigger that swallows its spawn"] = new(Farms.SecondMap, t => t["exitSize"] = new JsonArray(6, 6), "customerSpawns 1", "inside the trigger of exits 1"),
        ["kerbs neither on nor off"] = new(MapData.FileName, t => t["kerbs"] = "some", "line", "not readable as this file's data"),
        ["a road to a farm that is none"] = new(MapData.FileName, t => t["farmRoads"]![0]!["to"] = 3, "farmRoad 1", "no farm; the farms run 1 to 2"),
        ["a second farm without its playable ground"] = new(Farms.SecondMap, t => t.AsObject().Remove("playable"), "playable", "four numbers"),
        ["a lake of three numbers"] = new(Farms.SecondMap, t => t["water"]![0] = new JsonArray(-34, 12, -22), "water 1", "four numbers"),
        ["a grass colour that is none"] = new(Farms.SecondMap, t => t["groundColour"] = "green", "groundColour", "hex colour"),
        ["a road sign in the lake"] = new(Farms.SecondMap, t => t["farmRoads"]![0]!["at"] = new JsonArray(-30, 20), "farmRoad 1", "is in water 1"),
        ["a road to the farm it stands in"] = new(Farms.SecondMap, t => t["farmRoads"]![0]!["to"] = 2, "farmRoad 1", "leads to the farm it stands in"),
        ["a second farm's prop the scenery has not"] = new(Farms.SecondMap, t => t["props"]![12]!["model"] = "boat", "prop 13 (boat)", "model 'boat' is none of"),
        ["a machine standing in the lake"] = new(Farms.SecondUnlockOrder, t => Entry(t, "Juice press")["at"] = new JsonArray(-28, 20), "'Juice press'", "reaches into water 1 of map-2.json"),
        ["a second farm's entry of goods that are none"] = new(Farms.SecondUnlockOrder, t => Entry(t, "Pie shelf")["goods"] = 17, "'Pie shelf'", "goods 17 is no goods"),
        ["a second farm's orchard off its map"] = new(Farms.SecondUnlockOrder, t => Entry(t, "Apple orchard")["at"] = new JsonArray(-6, 30), "'Apple orchard'", "not inside the playable area of map-2.json"),
        ["a second farm's order of no entries"] = new(Farms.SecondUnlockOrder, t => t["entries"] = new JsonArray(), "", "no entries"),
        ["a field that grows in no time"] = new(TemplateData.FileName, t => t["field"]!["growTime"] = 0, "field", "growTime 0 must be above 0"),
        ["a pen fed half a goods at a time"] = new(TemplateData.FileName, t => t["pen"]!["feedMax"] = 2.5, "pen", "feedMax 2.5 must be a whole number"),
        ["a stack that holds nothing"] = new(TemplateData.FileName, t => t["stack"]!["slots"] = 0, "stack", "slots 0 must be 1 to 60"),
        ["a customer faster than anyone may walk"] = new(TemplateData.FileName, t => t["customer"]!["speed"] = 40, "customer", "speed 40 must be above 0 and at most 12"),
        ["a truck speed that is no number"] = new(TemplateData.FileName, t => t["truck"]!["speed"] = "NaN", "truck", "speed \"NaN\" must be a number"),
        ["a misspelt number"] = new(TemplateData.FileName, t =>
        {
            var machine = t["machine"]!.AsObject();
            // A JsonNode can have only one parent, so assigning the same node under a second key
            // would throw; hence the clone. Removing the old key afterwards makes this a real
            // misspelling, where the right name is gone and a strange one stands in its place.
            machine["growTme"] = machine["growTime"]!.DeepClone();
            machine.Remove("growTime");
        }, "machine", "'growTme' is no number of this section"),
        ["a number left out"] = new(TemplateData.FileName, t => t["farmer"]!.AsObject().Remove("slots"), "farmer", "its slots is missing"),
        ["a template left out"] = new(TemplateData.FileName, t => t.AsObject().Remove("cow"), "cow", "the section is missing"),
        ["a template the game has not"] = new(TemplateData.FileName, t => t["goat"] = new JsonObject { ["speed"] = 1 }, "", "'goat' is no section of this file"),
    };

    /// <summary>
    /// Builds a fence as the map file writes it, with two [x, z] points. The fence check allows for
    /// width: a planter at [10.5, -8.55] stands half a metre beside a fence running along x = 10
    /// from z -8.3 to -10, and is still reported as standing on it.
    /// </summary>
    private static JsonObject Fence(double fromX, double fromZ, double toX, double toZ) =>
        new() { ["from"] = new JsonArray(fromX, fromZ), ["to"] = new JsonArray(toX, toZ) };

    /// <summary>
    /// Only the names are handed to the theory. A Fault holds a delegate, which xunit cannot
    /// serialize, while plain strings let the cases be listed and run one by one. As a property it
    /// is evaluated on access, after the Faults field has been initialised.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    /// <summary>
    /// Runs once for each key of Faults. The folder starts out valid and one file is edited, so
    /// whatever the check reports stems from that edit. To cover a new rule of the check, add a row
    /// to the table; this method needs no change.
    /// </summary>
    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_broken_file_is_refused_naming_the_file_and_the_entry_at_fault(string fault)
    {
        // Where a fault gives no AlsoNamed, alsoNamed is null and equals no problem's file, so the
        // last assertion then allows the edited file only.
        var (file, change, entry, message, alsoNamed) = Faults[fault];
        using var folder = new ContentFolder();
        folder.Change(file, change);

        var problems = ContentCheck.Run(folder.Read()).All;

        // One and the same problem has to match in file, entry and message. Fragments are
        // compared, so the wording around them may change freely, but the quoted names and numbers
        // may not.
        Assert.Contains(problems, p => p.File == file && p.Entry.Contains(entry) && p.Message.Contains(message));
        // Only the file at fault is named, besides the knock-on faults of the one it may bring down.
        Assert.All(problems, p => Assert.True(p.File == file || p.File == alsoNamed, p.ToString()));
    }

    /// <summary>
    /// Spots are checked across files: the edit is made in the map alone, yet problems must appear
    /// in the unlock order, which was not touched. A check against fixed bounds, or against the
    /// built-in map, would miss them.
    /// </summary>
    [Fact]
    public void Unlock_spots_are_held_to_the_playable_ground_of_the_content_s_own_map()
    {
        using var folder = new ContentFolder();
        // The numbers are min x, min z, max x and max z, so the first and third supply the "x -30
        // to 30" expected in the message.
        folder.Change(MapData.FileName, t => t["playable"] = new JsonArray(-30, -22, 30, 32));
        var problems = ContentCheck.Run(folder.Read()).All;
        Assert.Contains(problems, p => p.File == UnlockOrderData.FileName && p.Message.Contains("playable area of map.json, x -30 to 30"));
        // The map's own points that fell off the ground are named in the map.
        Assert.Contains(problems, p => p.File == MapData.FileName && p.Entry == "exits 2");
    }

    [Fact]
    public void A_file_that_is_no_JSON_is_refused_with_its_line()
    {
        using var folder = new ContentFolder();
        // The doubled comma sits on the third line of the text, after the opening brace and the
        // goods key, which is where the expected line number comes from.
        File.WriteAllText(folder.File(GoodsCatalog.FileName), "{\n  \"goods\": [\n    { \"id\": 1,, }\n");
        // Single also demands that a file which cannot be parsed gives one problem only, without
        // further complaints about goods that other files refer to and that could not be read.
        var problem = Assert.Single(ContentCheck.Run(folder.Read()).All);
        Assert.Equal($"{GoodsCatalog.FileName}: line 3: ", problem.ToString()[..(GoodsCatalog.FileName.Length + 10)]);
    }

    /// <summary>
    /// The check and the game must agree on what counts as readable. If only one of them allowed
    /// comments in JSON, a mod could pass the check and then fail to load, or be refused although
    /// the game could play it.
    /// </summary>
    [Fact]
    public void What_the_check_reads_the_game_reads_the_same_way()
    {
        using var folder = new ContentFolder();
        string table = folder.File(ExcelLanguage.FileName);
        // Standard JSON has no comments, and System.Text.Json refuses them unless told otherwise,
        // so this line passes only when the reading options allow it.
        File.WriteAllText(table, "// texts of the mod\n" + File.ReadAllText(table));
        var content = folder.Read();
        Assert.Empty(ContentCheck.Run(content).All);
        // An equal row count shows that the table behind the comment was read in full through the
        // content object, and did not come back short or empty without a problem being reported.
        Assert.Equal(GameContent.BuiltIn.Language.textLanguages.Count, content.Language.textLanguages.Count);
    }

    /// <summary>
    /// Covers both directions of folder access. Reading must refuse a missing file and a link
    /// leading outside, and exporting must leave a folder alone when it already holds one of the
    /// files. The second half relies on the state the first half leaves, so the order of the steps
    /// matters.
    /// </summary>
    [Fact]
    public void A_folder_is_read_only_through_its_known_files_each_inside_it()
    {
        using var folder = new ContentFolder();
        using var outside = new ContentFolder();
        File.Delete(folder.File(WheelSectorData.FileName));
        File.Delete(folder.File(ExcelLanguage.FileName));
        // The link points to a good copy of the same file in another folder. Its text would pass
        // the check, so the only thing left to refuse is where it leads.
        File.CreateSymbolicLink(folder.File(ExcelLanguage.FileName), outside.File(ExcelLanguage.FileName));

        var problems = new ContentProblems();
        // A null result means that no content was built at all, and the reasons are in the list
        // passed in. Both faults have to be there, so reading may not stop at the first.
        Assert.Null(GameContent.FromFolder(folder.Path, problems));
        // Assert.Collection matches by position and requires the same count. Sorting by file name
        // keeps the result independent of the order in which the files are read, and a third
        // problem would fail the test.
        Assert.Collection(problems.All.OrderBy(p => p.File),
            p => Assert.Equal((ExcelLanguage.FileName, "the file is a link that leads out of the content folder"), (p.File, p.Message)),
            p => Assert.Equal(WheelSectorData.FileName, p.File));

        // An export never writes over a folder's files, not even one of them.
        string kept = File.ReadAllText(folder.File(GoodsCatalog.FileName)) + " ";
        // The added space makes this file differ from the built-in text, so an export that wrote
        // over it would show up in the comparison below, where an identical file would hide it.
        File.WriteAllText(folder.File(GoodsCatalog.FileName), kept);
        // A fresh list is used because the first one still holds the two reading faults.
        var refused = new ContentProblems();
        GameContent.BuiltIn.Export(folder.Path, refused);
        Assert.Contains(refused.All, p => p.File == GoodsCatalog.FileName && p.Message.Contains("nothing was written"));
        Assert.Equal(kept, File.ReadAllText(folder.File(GoodsCatalog.FileName)));
        // The wheel file was deleted above and must still be missing: an export that is refused
        // writes nothing, not even the files that would have been in nobody's way.
        Assert.False(File.Exists(folder.File(WheelSectorData.FileName)));
    }

    /// <summary>
    /// Adds honey through three files, the language table, the goods and the unlock order, without
    /// touching any code. The same content object is then checked and played, and the test looks at
    /// the places where the new data must arrive: the pad's label and picture, the upgrade line's
    /// title and the price at the checkout.
    /// </summary>
    [Fact]
    public void A_goods_added_by_data_alone_shows_its_name_model_and_price()
    {
        using var folder = new ContentFolder();
        // Declared outside the edits because the first one sets it and the second uses it as
        // nameRow. The language table must therefore be changed before the goods, or honey would
        // be named by row 0.
        int row = 0;
        folder.Change(ExcelLanguage.FileName, t =>
        {
            var rows = t["textLanguages"]!.AsArray();
            // The id of a row has to equal its place in the table, so the count taken before
            // adding is the right id: a table of 200 rows ends at 199 and the new row becomes 200.
            row = rows.Count;
            rows.Add(new JsonObject { ["id"] = row, ["eng"] = "Honey", ["vni"] = "Mật ong" });
        });
        folder.Change(GoodsCatalog.FileName, t => t["goods"]!.AsArray().Add(new JsonObject
        {
            ["id"] = 17, ["productName"] = "Honey", ["income"] = 90, ["multiple"] = 2, ["exp"] = 70, ["colour"] = "#F2A516",
            ["nameRow"] = row, ["model"] = "jam",
        }));
        folder.Change(UnlockOrderData.FileName, t =>
        {
            // The first pad on sale stocks honey; the jam machine makes honey from strawberries.
            var entries = t["entries"]!.AsArray();
            var shelf = Entry(t, "Corn shelf");
            // The shelf has to leave the array before it can be inserted again, since a JsonNode
            // that still has a parent cannot be added elsewhere. The variable keeps the node, so
            // the name and goods set below travel with it to the front.
            entries.Remove(shelf);
            shelf["name"] = "Honey shelf";
            shelf["goods"] = 17;
            entries.Insert(0, shelf);
            Entry(t, "Jam machine")["goods"] = 17;
        });
        var content = folder.Read();
        Assert.Empty(ContentCheck.Run(content).All);

        // No saved state is passed in, and honey has been put at index 0, so its pad is the one on
        // offer once the scene has run for a moment.
        var host = new TestWorld();
        // The edited content has to be given at registration, before LoadNow builds the scene from
        // it.
        GameScenes.Register(host.World.Scenes, new GameSceneOptions { Content = content });
        host.World.Scenes.LoadNow(GameScenes.Game);
        host.StepSeconds(2f);

        var pad = host.World.Find("Honey shelf pad")!;
        Assert.Equal("Honey shelf", pad.GetBehaviour<PadName>()!.label!.Text);
        Assert.Contains("Jar", Names(pad.Transform)); // its picture is the jar model the data names
        // Not every entry has a LevelMangament with goods; the null-conditional access makes such
        // entries compare as unequal to 17 instead of throwing. Two entries were given goods 17,
        // the shelf and the jam machine, and Single requires that exactly one of them carries the
        // line for it.
        var line = GameManager.instance.unlockOrder.Select(e => e.GetBehaviour<LevelMangament>()).Single(l => l?.goods?.id == 17)!;
        Assert.Equal("Honey", content.Language.Row(line.titleIndex)!.eng);

        var honey = line.goods!;
        var basket = host.World.Find("Player")!.GetBehaviour<PlayerControl>()!.cart!;
        // The unit goes straight into the player's basket, so the price can be tested without
        // producing, shelving or carrying any honey first.
        basket.cart.Add(host.World.Instantiate(honey.prefab));
        var checkout = host.World.FindBehaviours<Cashier>().First();
        Assert.Equal(90f, checkout.Counter(basket)); // one unit at its own income, no upgrade bought, below the halving
    }

    /// <summary>
    /// Lists the name of the object and of everything below it, parent before children, by calling
    /// itself on each child. The jar is found this way however deep the pad nests its picture.
    /// </summary>
    private static List<string> Names(Transform t)
    {
        var names = new List<string> { t.GameObject.Name };
        for (int i = 0; i < t.ChildCount; i++) names.AddRange(Names(t.GetChild(i)));
        return names;
    }
}
