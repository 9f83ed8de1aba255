using Croptown.Engine;

namespace Croptown.Game.Places;

/// <summary>The count label of a shelf: "x" and the units it holds.</summary>
public class shelfNumbers : Behaviour
{
    public TextElement text = null!;
    public Shelf shelf = null!;

    // Counts a shelf usually holds keep their text, so a label that follows sales allocates nothing.
    private static readonly string?[] texts = new string?[256];
    private int shown = int.MinValue;

    protected override void OnFrame()
    {
        int count = shelf.currentQuantity;
        if (count == shown) return;
        shown = count;
        text.Text = (uint)count < texts.Length ? texts[count] ??= "x" + count : "x" + count;
    }
}
