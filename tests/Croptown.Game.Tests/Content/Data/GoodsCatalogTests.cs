/*
 * Checks the built-in goods list against the names and ids expected of it, then instantiates each
 * prefab in a world to see that it carries its own goods and a real model.
 */
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Places;

namespace Croptown.Game.Tests.Content.Data;

public class GoodsCatalogTests
{
    [Fact]
    public void The_built_in_goods_run_from_tomato_to_pie_and_each_unit_stands_as_the_model_its_data_names()
    {
        var goods = GoodsCatalog.Load();
        Assert.Equal(
            new[] { "Tomato", "Corn", "Wheat", "Egg", "Milk", "Bread", "Popcorn", "Cheese", "Ketchup", "Cake", "Strawberry", "Jam", "Apple", "Pear", "Juice", "Pie" },
            goods.Select(g => g.productName));
        // Ids follow the list order from 1, so Corn, second in the list, has id 2.
        Assert.Equal(Enumerable.Range(1, 16), goods.Select(g => g.id));
        Assert.All(goods, g => Assert.True(g.income > 0 && g.exp > 0));

        var host = new TestWorld();
        host.Build(_ => { });
        foreach (var g in goods)
        {
            // The child names are read from an instantiated unit, because the fallback crate shows
            // up only among its parts.
            var unit = host.World.Instantiate(g.prefab);
            Assert.Same(g, unit.GetBehaviour<Product>()!.goods);
            var parts = Enumerable.Range(0, unit.Transform.ChildCount).Select(i => unit.Transform.GetChild(i).GameObject.Name);
            Assert.DoesNotContain("Crate", parts); // a model name the data got wrong stands as a crate
        }
    }
}
