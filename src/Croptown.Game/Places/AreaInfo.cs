using Croptown.Engine;

namespace Croptown.Game.Places;

/// <summary>Marks a shop spot (tagged "Shelf") that customers walk to, and names the shelf sold there.</summary>
public class AreaInfo : Behaviour
{
    public Shelf shelf = null!;
}
