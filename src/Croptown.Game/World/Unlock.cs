using Croptown.Engine;

namespace Croptown.Game.World;

/// <summary>The unlock pad of an entry of the unlock order.</summary>
public class Unlock : Behaviour
{
    /// <summary>Authored price of the entry.</summary>
    public float price;
    /// <summary>Money still to pay.</summary>
    public float remain;
}
