using Croptown.Engine;

namespace Croptown.Game.World;

/// <summary>A shop shelf that sells one goods.</summary>
public class Shelf : Behaviour
{
    public int currentQuantity;
    public int productNeeded;
    public Goods productToShow = null!;
    public bool load;
}
