using Croptown.Engine;

namespace Croptown.Game.World;

/// <summary>A floor stack beside a production spot.</summary>
public class Stack : Behaviour
{
    public int currentQuantity;
    public Goods productToShow = null!;
    public bool load;
}
