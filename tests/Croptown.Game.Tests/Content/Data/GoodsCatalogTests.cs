/*
 * Checks the goods catalogue from both ends: the built-in data must hold the expected twelve goods
 * in order, each with a model that refers back to it, and malformed JSON must be refused with a
 * message that gives the reason.
 */
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Places;

namespace Croptown.Game.Tests.Content.Data;

public class GoodsCatalogTests
{
    [Fact]
    public void The_built_in_goods_run_from_tomato_to_jam_and_each_model_names_its_goods()
    {
        var goods = GoodsCatalog.Load();
        Assert.Equal(
            new[] { "Tomato", "Corn", "Wheat", "Egg", "Milk", "Bread", "Popcorn", "Cheese", "Ketchup", "Cake", "Strawberry", "Jam" },
            goods.Select(g => g.productName));
        // Ids start at 1 and follow the list order, so the goods with id n sits at index n - 1.
        Assert.Equal(Enumerable.Range(1, 12), goods.Select(g => g.id));
        Assert.All(goods, g => Assert.True(g.income > 0 && g.exp > 0));

        var host = new TestWorld();
        host.Build(_ => { });
        foreach (var g in goods)
        {
            var unit = host.World.Instantiate(g.prefab);
            // Same compares references: the model must carry this very catalogue object, not an
            // equal copy.
            Assert.Same(g, unit.GetBehaviour<Product>()!.goods);
        }
    }

    /// <summary>
    /// Each row breaks one rule: ids jump from 1 to 3, a name is empty, a colour is not hex, a
    /// multiple is below 1. Only the message is compared, so the exception type is left open.
    /// </summary>
    [Theory]
    [InlineData("""{ "goods": [ { "id": 1, "productName": "A" }, { "id": 3, "productName": "C" } ] }""", "without gaps")]
    [InlineData("""{ "goods": [ { "id": 1, "productName": "" } ] }""", "no name")]
    [InlineData("""{ "goods": [ { "id": 1, "productName": "A", "colour": "green" } ] }""", "hex")]
    [InlineData("""{ "goods": [ { "id": 1, "productName": "A", "multiple": 0.5 } ] }""", "1 or more")]
    public void Goods_data_that_would_break_the_save_lists_is_refused_with_its_reason(string json, string reason)
    {
        var e = Assert.ThrowsAny<Exception>(() => GoodsCatalog.Parse(json));
        Assert.Contains(reason, e.Message);
    }
}
