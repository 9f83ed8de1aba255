using Croptown.Engine;

namespace Croptown.Game.Motion;

/// <summary>
/// Holds a plant's sway, which the crop field switches off while it is planted and growing and on
/// again once it is grown.
/// </summary>
public class PlantPhysic : Behaviour
{
    public Sway? sway;
}
