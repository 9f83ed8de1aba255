using Croptown.Engine;
using Croptown.Game.World;

namespace Croptown.Game.Content;

/// <summary>The model of one unit of each goods: what sits on stacks, shelves and loads and what flies between them.</summary>
public static class GoodsModels
{
    /// <summary>A goods object of <paramref name="goods"/>: its <see cref="Product"/> marker on a model in its colour.</summary>
    public static Prefab Prefab(Goods goods, Colour colour) => new(goods.productName, world =>
    {
        var root = world.CreateObject(goods.productName);
        root.AddBehaviour(new Product { goods = goods });
        return root;
    });
}
