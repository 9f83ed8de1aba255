using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Screens;
using Croptown.Game.Core;
using Croptown.Game.Motion;
using Croptown.Game.Places;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>
/// A shop shelf as a template. Its root is the spot where carriers and customers stand, in front of
/// the shelf (the shelf faces +z): tagged "Shelf", it carries the <see cref="Shelf"/>, the shop-spot
/// marker and the trigger volume that takes deliveries. The count label faces the camera above it.
/// </summary>
public static class ShelfPrefabs
{
    /// <summary>Goods a shelf shows: 3 across on each of 2 boards, 2 deep.</summary>
    public const int Slots = 12;

    private static readonly Colour Frame = Palette.Sienna;
    private static readonly Colour Board = Palette.Birch;
    private static readonly Colour Back = Palette.Wheat;
    private static readonly Colour Label = Palette.White;

    public static Prefab Shelf(Goods goods) => new(goods.productName + " shelf", world =>
    {
        var root = world.CreateObject(goods.productName + " shelf");
        root.Tag = "Shelf";
        root.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2.2f, 2f, 1.4f), Center = new Vector3(0, 1f, 0) });
        FloorMark(root.Transform, Vector3.Zero, new Vector2(2f, 1.2f));

        var body = world.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0, -1.1f);
        Shadow(body, 1.25f);
        SeeThrough(body);
        Box(body.Transform, Back, new(0, 0.8f, -0.35f), new(2f, 1.6f, 0.06f), name: "Back");
        Box(body.Transform, Frame, new(-1f, 0.8f, 0), new(0.08f, 1.6f, 0.8f), name: "Side");
        Box(body.Transform, Frame, new(1f, 0.8f, 0), new(0.08f, 1.6f, 0.8f), name: "Side");
        Box(body.Transform, Board, new(0, 0.3f, 0), new(1.95f, 0.06f, 0.75f), name: "Board");
        Box(body.Transform, Board, new(0, 0.9f, 0), new(1.95f, 0.06f, 0.75f), name: "Board");
        Box(body.Transform, Frame, new(0, 1.62f, 0), new(2.1f, 0.06f, 0.85f), name: "Top");
        Box(body.Transform, goods.colour, new(0, 1.85f, 0), new(0.9f, 0.35f, 0.06f), name: "Sign");
        body.AddBehaviour(new BoxCollider { Size = new Vector3(2.1f, 1.7f, 0.85f), Center = new Vector3(0, 0.85f, 0) });

        var pos = new GameObject[Slots];
        for (int i = 0; i < pos.Length; i++)
        {
            int across = i % 3, deep = i / 3 % 2, board = i / 6;
            pos[i] = world.CreateObject("Slot " + i, body.Transform);
            pos[i].Transform.LocalPosition = new Vector3(-0.6f + 0.6f * across, 0.33f + 0.6f * board, 0.15f - 0.3f * deep);
        }

        var dropPoint = world.CreateObject("Drop point", body.Transform);
        dropPoint.Transform.LocalPosition = new Vector3(0, 1.2f, 0.1f);
        var drop = world.CreateObject("Drop", dropPoint.Transform);
        var matPlace = dropPoint.AddBehaviour(new MatPlace { pos = new[] { drop } });

        var shelf = root.AddBehaviour(new Shelf { productToShow = goods, productNeeded = goods.id, pos = pos, matPlace = matPlace });
        root.AddBehaviour(new AreaInfo { shelf = shelf });

        var count = world.CreateObject("Count", body.Transform);
        count.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        // Readable from the camera however the shelf stands.
        count.AddBehaviour<LookAtCamera>();
        var text = count.AddBehaviour(new WorldLabel { Font = FontNames.Bold, FontSize = 0.45f, MinPixelSize = DisplayKit.MinTextPixels, Colour = Label, OutlineWidth = 0.04f, OutlineColour = Palette.Espresso });
        count.AddBehaviour(new shelfNumbers { text = text, shelf = shelf });
        StateMarks.Shelf(body.Transform, shelf, goods);
        return root;
    });
}
