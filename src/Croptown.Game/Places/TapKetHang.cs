using System.Collections;
using Croptown.Engine;

namespace Croptown.Game.Places;

/// <summary>The truck's collection point: what is left in the truck's load when a ride ends is sold here at half its base income.</summary>
public class TapKetHang : Behaviour
{
    /// <summary>Destroys the goods of <paramref name="load"/> and pays half their base income as one money flight a frame.</summary>
    public void CreateStacks(Cart load)
    {
        int count = load.cart.Count;
        float total = 0f;
        foreach (var goods in load.cart) total += goods.GetBehaviour<Product>()?.goods.income ?? 0f;
        load.Clear();
        if (count > 0) StartRoutine(PayOut(total / (2f * count), count));
    }

    private IEnumerator PayOut(float each, int flights)
    {
        for (int i = 0; i < flights; i++)
        {
            RewardFlights.Money(each, RewardFlights.StartAt(World, Transform));
            yield return Wait.NextFrame;
        }
    }
}
