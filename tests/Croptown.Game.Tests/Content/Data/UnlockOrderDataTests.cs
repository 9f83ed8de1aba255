/*
 * Checks how UnlockOrderData turns unlock-order JSON into typed entries. One test loads the
 * built-in order, while the others hand short JSON texts to Parse. A kind or model that cannot be
 * read must stop the parse with an InvalidDataException that lets a content writer find the entry.
 */
using Croptown.Game.Content.Data;

namespace Croptown.Game.Tests.Content.Data;

public class UnlockOrderDataTests
{
    [Fact]
    public void The_built_in_order_reads_every_kind_and_gives_each_prestige_piece_its_model()
    {
        var entries = UnlockOrderData.Load().entries;
        // Comparing sets works both ways: a new UnlockKind value with no entry in the built-in
        // order fails here too.
        Assert.Equal(Enum.GetValues<UnlockKind>().ToHashSet(), entries.Select(e => e.kind).ToHashSet());
        var prestige = entries.Where(e => e.kind == UnlockKind.Prestige).ToDictionary(e => e.name, e => e.model);
        Assert.Equal(PrestigeModel.Fountain, prestige["Fountain"]);
        Assert.Equal(PrestigeModel.Windmill, prestige["Windmill"]);
        Assert.Equal(PrestigeModel.GoldenStatue, prestige["Golden statue"]);
    }

    /// <summary>
    /// The quoted "2" must be refused although Enum.TryParse on its own accepts numeric text, and a
    /// key left out is reported as an empty value.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Tomato field", "kind": "feild" }""", "'Tomato field'", "kind 'feild'")]
    [InlineData("""{ "name": "Tomato field", "kind": "2" }""", "'Tomato field'", "kind '2'")]
    [InlineData("""{ "name": "Barn" }""", "'Barn'", "kind ''")]
    [InlineData("""{ "name": "Tower", "kind": "prestige", "model": "tower" }""", "'Tower'", "model 'tower'")]
    [InlineData("""{ "name": "Tower", "kind": "prestige" }""", "'Tower'", "model ''")]
    public void An_entry_of_an_unknown_kind_or_model_is_refused_naming_the_entry_and_the_value(string entry, string name, string value)
    {
        var e = Assert.Throws<InvalidDataException>(() => UnlockOrderData.Parse($$"""{ "entries": [ {{entry}} ] }""", "test"));
        Assert.Contains(name, e.Message);
        Assert.Contains(value, e.Message);
    }

    [Fact]
    public void Kinds_and_models_are_read_whatever_their_case()
    {
        var data = UnlockOrderData.Parse("""{ "moneyPerPack": 5, "entries": [ { "name": "A", "kind": "Shelf" }, { "name": "B", "kind": "PRESTIGE", "model": "goldenstatue" } ] }""", "test");
        Assert.Equal([UnlockKind.Shelf, UnlockKind.Prestige], data.entries.Select(e => e.kind));
        Assert.Equal(PrestigeModel.GoldenStatue, data.entries[1].model);
    }
}
