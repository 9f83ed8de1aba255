using Croptown.Engine;
using Croptown.Game.Places;

namespace Croptown.Game.Agents;

public partial class AIController
{
    // The shipper --------------------------------------------------------------------------------

    /// <summary>
    /// Looks at the stocked stacks that have a shelf to go to, emptiest shelf first, and at the shelves.
    /// A stack whose goods no shelf sells yet is left alone: its goods could not be delivered.
    /// </summary>
    private void GetAllShelvesAndStacks()
    {
        stacks.Clear();
        shelves.Clear();
        AddStacksTagged("Stack", stockedOnly: true);
        AddStacksTagged("Stack2", stockedOnly: true);
        stacks.RemoveAll(s => !s.shelf.Exists());
        World.FindAllWithTag("Shelf", shelves);
        SortList();
    }

    /// <summary>Emptiest shelf first, stacks of equal shelves kept in their order: an insertion sort, as the list is short.</summary>
    private void SortList()
    {
        for (int i = 1; i < stacks.Count; i++)
        {
            var stack = stacks[i];
            int j = i;
            for (; j > 0 && stacks[j - 1].shelf!.currentQuantity > stack.shelf!.currentQuantity; j--) stacks[j] = stacks[j - 1];
            stacks[j] = stack;
        }
    }

    /// <summary>With an empty load, sets off for one of the stacks whose shelves hold least.</summary>
    private void GoToStacks()
    {
        if (takingMat || stacks.Count == 0 || cart.cart.Count > 0) return;
        var pick = stacks[Random.Range(0, Math.Min(ShipperChoices, stacks.Count))];
        if (!pick.Exists()) return;
        destination = pick.GameObject;
        takingMat = true;
        currentMatNeeded = pick.productToShow.id;
    }

    /// <summary>With goods in the load, sets off for the (last) shelf that shows them.</summary>
    private void Ship()
    {
        if (shipping || cart.cart.Count == 0) return;
        int carried = Product.IdOf(cart.cart[0]);
        foreach (var shop in shelves)
        {
            if (!shop.Exists() || ShelfAt(shop)?.productToShow?.id != carried) continue;
            destination = shop;
            shipping = true;
        }
    }
}
