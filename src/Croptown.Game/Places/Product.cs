using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>Marks a goods object in the world with the goods it is.</summary>
public sealed class Product : Behaviour
{
    public Goods goods = null!;

    /// <summary>The goods id of a goods object; 0 (no goods) for anything else.</summary>
    public static int IdOf(GameObject obj) => obj.GetBehaviour<Product>()?.goods?.id ?? 0;
}
