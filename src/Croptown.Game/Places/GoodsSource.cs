using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>A place that carried loads fill from: a floor stack or a shop shelf.</summary>
public interface IGoodsSource
{
    /// <summary>Units the place holds; a load takes one per goods object it launches.</summary>
    int Quantity { get; set; }

    /// <summary>The goods the place holds; its model is what a load receives.</summary>
    Goods Goods { get; }

    Transform Transform { get; }
}
