using Croptown.Engine;

namespace Croptown.Game.World;

/// <summary>A production spot: a crop field, an animal pen or a factory machine.</summary>
public class FarmSlot : Behaviour
{
    /// <summary>Goods id of the output.</summary>
    public int productID;
    /// <summary>0 planting or feeding, 1 growing, 2 ripe.</summary>
    public int farmStatus;
}
