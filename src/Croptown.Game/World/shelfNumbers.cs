using Croptown.Engine;

namespace Croptown.Game.World;

/// <summary>The count label of a shelf: "x" and the units it holds.</summary>
public class shelfNumbers : Behaviour
{
    public TextElement text = null!;
    public Shelf shelf = null!;

    private int shown = int.MinValue;

    protected override void OnFrame()
    {
        // The text is only rebuilt when the count changes, so a standing shelf costs nothing.
        if (shelf.currentQuantity == shown) return;
        shown = shelf.currentQuantity;
        text.Text = "x" + shown;
    }
}
