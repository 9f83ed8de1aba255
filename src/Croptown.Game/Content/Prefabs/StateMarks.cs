using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Screens;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using Croptown.Game.Services;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>
/// The state marks over spots and shelves: each is a shape in its state's colour (<see cref="StatePalette"/>)
/// with its word under it, so no state is told by colour alone. A shelf also names its goods on its sign.
/// </summary>
public static class StateMarks
{
    /// <summary>Line height of a mark's word, in metres; the display's least text size holds as it stands further off.</summary>
    public const float WordSize = 0.34f;

    /// <summary>The harvest arrow over a ripe spot: its models take the ripe colour, "Ripe" stands under it.</summary>
    public static void Ripe(GameObject arrow) => Mark(arrow, MarkState.Ripe, TextRows.MarkRipe, Renderers(arrow));

    /// <summary>
    /// The mark over a spot in its first phase: a spot that needs input goods shows them on a disc of the
    /// needs-goods colour; one that needs none waits for a worker to plant or feed it, its "!" in that colour.
    /// </summary>
    public static void Need(GameObject need, bool needsGoods)
    {
        if (needsGoods)
        {
            var disc = Cylinder(need.Transform, Colour.White, new Vector3(0f, -0.3f, 0f), new Vector3(0.8f, 0.05f, 0.8f), name: "Disc");
            Mark(need, MarkState.NeedsGoods, TextRows.MarkNeedsGoods, disc.GetBehaviour<MeshRenderer>()!);
        }
        else Mark(need, MarkState.WaitingForWorker, TextRows.MarkNeedsWorker, Renderers(need));
    }

    /// <summary>
    /// Over a shelf (on its body, above the count): a "!" and "Needs goods" while the shelf is empty; and at its
    /// foot the goods' name, so the coloured sign is not all that tells the goods apart.
    /// </summary>
    public static void Shelf(Transform body, Shelf shelf, Goods goods)
    {
        var world = body.GameObject.World;
        var empty = world.CreateObject("Needs goods", body);
        // High enough that its word stays clear of the count under it at twice the text size.
        empty.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        var bar = Box(empty.Transform, Colour.White, new Vector3(0f, 0.35f, 0f), new Vector3(0.12f, 0.45f, 0.12f), name: "Mark");
        var dot = Sphere(empty.Transform, Colour.White, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.14f), name: "Dot");
        Mark(empty, MarkState.NeedsGoods, TextRows.MarkNeedsGoods, bar.GetBehaviour<MeshRenderer>()!, dot.GetBehaviour<MeshRenderer>()!);
        body.GameObject.AddBehaviour(new EmptyShelfMark { shelf = shelf, mark = empty });

        var name = world.CreateObject("Goods name", body);
        // At the shelf's foot, clear of the count above it at any text size.
        name.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.95f);
        name.AddBehaviour(Word(0.22f));
        name.AddBehaviour(new LaguageSetter { notUi = true, outline = true, index = goods.nameRow });
        name.AddBehaviour<LookAtCamera>();
    }

    private static void Mark(GameObject mark, MarkState state, int row, params MeshRenderer[] models)
    {
        var world = mark.World;
        var word = world.CreateObject("Word", mark.Transform);
        word.Transform.LocalPosition = new Vector3(0f, -0.55f, 0f);
        word.AddBehaviour(Word(WordSize));
        word.AddBehaviour<LookAtCamera>();
        word.AddBehaviour(new LaguageSetter { notUi = true, outline = true, index = row });
        mark.AddBehaviour(new StateMark { state = state, models = models });
    }

    /// <summary>White bold words on a dark outline: they read on grass, soil, paths and the marks alike.</summary>
    private static WorldLabel Word(float size) => new()
    {
        Font = FontNames.Bold, FontSize = size, MinPixelSize = DisplayKit.MinTextPixels, Colour = Colour.White,
        OutlineWidth = size * FontFace.OutlineShare, OutlineColour = Palette.Espresso,
    };

    private static MeshRenderer[] Renderers(GameObject mark) =>
        Enumerable.Range(0, mark.Transform.ChildCount).Select(i => mark.Transform.GetChild(i).GameObject.GetBehaviour<MeshRenderer>())
            .OfType<MeshRenderer>().ToArray();
}

/// <summary>Shows its shelf's needs-goods mark while the shelf holds nothing.</summary>
public class EmptyShelfMark : Behaviour
{
    public Shelf shelf = null!;
    public GameObject mark = null!;

    protected override void OnFrame()
    {
        bool empty = shelf.currentQuantity <= 0;
        if (mark.ActiveSelf != empty) mark.SetActive(empty);
    }
}
