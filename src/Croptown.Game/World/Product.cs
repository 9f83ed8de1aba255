using Croptown.Engine;

namespace Croptown.Game.World;

/// <summary>Marks a goods object in the world with the goods it is.</summary>
public sealed class Product : Behaviour
{
    public Goods goods = null!;
}
