using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Content.Screens;
using Croptown.Game.Places;
using Croptown.Game.UI;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Prefabs;

/// <summary>
/// Unlock pads, the developer pad and the rainbow burst of a purchase. A pad is a square mat with a
/// ring that reacts to the player and its remaining price written on it; its child 0 is the body
/// that a level gate hides.
/// </summary>
public static class PadPrefabs
{
    public const float Size = 2.4f;
    public const string PadTag = "Unlock";

    private static readonly Colour Mat = Palette.Cream;
    private static readonly Colour Panel = Palette.PadGreen;
    private static readonly Colour Ring = Palette.ButtonYellow;
    private static readonly Colour Bill = Palette.Banknote;
    private static readonly Colour BillBand = Palette.DarkGreen;
    private static readonly Colour Ink = Palette.Ink;
    private static readonly Colour DeveloperPanel = Palette.Violet;

    private static readonly Colour[] Rainbow =
    {
        Palette.Scarlet, Palette.Tangerine, Palette.Lemon, Palette.FieldGreen,
        Palette.CapBlue, Palette.Indigo, Palette.Purple,
    };

    /// <summary>
    /// An unlock pad selling for <paramref name="price"/>. The caller points its <see cref="Unlock.unlock"/>
    /// at the content it reveals (child 0 of an unlock-order entry, the pad being child 1).
    /// </summary>
    public static GameObject Pad(Transform parent, float price, float exp, int minLevel = 0)
    {
        var world = parent.GameObject.World;
        var pad = world.CreateObject("Unlock pad", parent);
        pad.Tag = PadTag;
        var box = Trigger(pad);
        var body = Body(pad.Transform, Panel, out var border);

        var label = Writing(body.Transform, "Price", 0.55f);
        label.Text = UiNumber(price);
        Lay(label.Transform, new Vector3(0.25f, 0.1f, 0.62f));
        // The bill beside the price says it is paid with money.
        var bill = world.CreateObject("Bill", body.Transform);
        Lay(bill.Transform, new Vector3(-0.55f, 0.1f, 0.62f));
        Box(bill.Transform, Bill, Vector3.Zero, new Vector3(0.42f, 0.24f, 0.04f), name: "Note");
        Box(bill.Transform, BillBand, new Vector3(0f, 0f, -0.01f), new Vector3(0.09f, 0.26f, 0.045f), name: "Band");

        pad.AddBehaviour(new Unlock { price = price, remain = price, exp = exp, minLevel = minLevel, priceText = label, box = box });
        pad.AddBehaviour(new Interact { border = border });
        return pad;
    }

    /// <summary>
    /// Writes on a pad what it builds: its name (a language row, with the goods' name put in) across the
    /// top and a picture of it in the middle, drawn by <paramref name="picture"/> standing at the origin,
    /// about a metre across.
    /// </summary>
    public static void Describe(GameObject pad, int nameRow, int goodsRow, Action<Transform> picture)
    {
        var world = pad.World;
        var body = pad.Transform.GetChild(0);
        var name = Writing(body, "Name", 0.32f);
        Lay(name.Transform, new Vector3(0f, 0.1f, -0.78f));
        pad.AddBehaviour(new PadName { label = name, row = nameRow, goodsRow = goodsRow });
        var holder = world.CreateObject("Picture", body);
        holder.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0.08f, -0.1f), Quaternion.Inverse(Unlock.Facing));
        // Turned back to the world, so the picture faces the camera as it would standing anywhere else.
        holder.Transform.LocalRotation = Quaternion.Inverse(Unlock.Facing);
        picture(holder.Transform);
    }

    /// <summary>A worker's straw hat, for pads that hire one.</summary>
    public static void Hat(Transform at)
    {
        Cylinder(at, Palette.Hay, new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.05f, 0.9f), name: "Brim");
        Cylinder(at, Palette.Hay, new Vector3(0f, 0.22f, 0f), new Vector3(0.48f, 0.3f, 0.48f), name: "Crown");
        Cylinder(at, Palette.Scarlet, new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.08f, 0.5f), name: "Band");
    }

    /// <summary>A till with a coin on it, for a checkout's pad.</summary>
    public static void Till(Transform at)
    {
        Box(at, Palette.Aluminium, new Vector3(0f, 0.2f, 0f), new Vector3(0.8f, 0.4f, 0.55f), name: "Till");
        Cylinder(at, Palette.Gold, new Vector3(0f, 0.5f, 0f), new Vector3(0.36f, 0.06f, 0.36f), new Vector3(90f, 0f, 0f), "Coin");
    }

    /// <summary>A golden star on a plinth, for the decorations.</summary>
    public static void Trophy(Transform at)
    {
        Box(at, Palette.Walnut, new Vector3(0f, 0.08f, 0f), new Vector3(0.6f, 0.16f, 0.6f), name: "Plinth");
        Cone(at, Palette.Gold, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.6f, 0.45f), name: "Figure");
        Sphere(at, Palette.Gold, new Vector3(0f, 0.82f, 0f), new Vector3(0.26f, 0.26f, 0.26f), name: "Head");
    }

    /// <summary>The developer pad: money for whoever steps on it and, with <paramref name="unlockAll"/>, every entry bought.</summary>
    public static GameObject DeveloperPad(Transform? parent, World world, bool unlockAll)
    {
        var pad = world.CreateObject("Developer pad", parent);
        Trigger(pad);
        var body = Body(pad.Transform, DeveloperPanel, out _);
        var label = Writing(body.Transform, "Label", 0.6f);
        label.Text = unlockAll ? "ALL" : "+10k";
        Lay(label.Transform, new Vector3(0f, 0.1f, 0f));
        pad.AddBehaviour(new UnlockAll { unlock = unlockAll });
        return pad;
    }

    /// <summary>
    /// The burst where a pad completes: rainbow rings that widen and fade and a spray of confetti,
    /// gone after a little more than a second. Its rotation is its own; only its position is set.
    /// </summary>
    public static readonly Prefab RainbowBurst = new("Rainbow burst", world =>
    {
        var root = world.CreateObject("Rainbow burst");
        var tweens = world.Tweens();
        for (int i = 0; i < Rainbow.Length; i++)
        {
            var ring = Cylinder(root.Transform, Rainbow[i].WithAlpha(0.8f), new Vector3(0f, 0.05f + 0.01f * i, 0f), new Vector3(0.4f, 0.02f, 0.4f), name: "Ring");
            float delay = 0.06f * i;
            float reach = 3.6f - 0.3f * i;
            ring.Transform.ScaleTo(new Vector3(reach, 0.02f, reach), 0.6f).After(delay);
            var renderer = ring.GetBehaviour<MeshRenderer>()!;
            tweens.Value(renderer, () => renderer.Colour, c => renderer.Colour = c, Rainbow[i].WithAlpha(0f), 0.6f).After(delay).Eased(Ease.InQuad);
        }
        for (int i = 0; i < 21; i++)
        {
            var piece = Box(root.Transform, Rainbow[i % Rainbow.Length], new Vector3(0f, 0.3f, 0f), new Vector3(0.14f, 0.14f, 0.04f),
                new Vector3(world.Random.Range(0f, 360f), world.Random.Range(0f, 360f), 0f), "Confetti");
            float angle = i * MathF.Tau / 21f + world.Random.Range(-0.15f, 0.15f);
            float distance = world.Random.Range(1.2f, 2.4f);
            // Local moves, axis by axis: the burst is placed after it is built.
            var t = piece.Transform;
            t.MoveToLocalX(MathF.Cos(angle) * distance, 0.8f).Eased(Ease.Linear);
            t.MoveToLocalZ(MathF.Sin(angle) * distance, 0.8f).Eased(Ease.Linear);
            t.MoveToLocalY(world.Random.Range(1.5f, 2.5f), 0.4f).Loop(2, LoopStyle.Yoyo);
            t.ScaleTo(Vector3.Zero, 0.3f).After(0.8f);
        }
        root.AddBehaviour(new SelfDestroy { time = 1.2f });
        return root;
    });

    /// <summary>White writing with a dark outline on a pad's body, <paramref name="size"/> metres a line; lay it flat with <see cref="Lay"/>.</summary>
    internal static WorldLabel Writing(Transform body, string name, float size) =>
        body.GameObject.World.CreateObject(name, body).AddBehaviour(new WorldLabel
        {
            Font = FontNames.Bold,
            FontSize = size,
            MinPixelSize = DisplayKit.MinTextPixels,
            Colour = Colour.White,
            OutlineWidth = size / 11f,
            OutlineColour = Ink,
        });

    private static BoxCollider Trigger(GameObject pad) =>
        pad.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(Size, 1.2f, Size), Center = new Vector3(0f, 0.6f, 0f) });

    /// <summary>Child 0 of a pad: the mat, its panel and the ring, which lies flat in its own x-y plane.</summary>
    private static GameObject Body(Transform pad, Colour panel, out GameObject border)
    {
        var world = pad.GameObject.World;
        var body = world.CreateObject("Body", pad);
        Box(body.Transform, Mat, new Vector3(0f, 0.03f, 0f), new Vector3(Size, 0.06f, Size), name: "Mat");
        Box(body.Transform, panel, new Vector3(0f, 0.035f, 0f), new Vector3(Size - 0.5f, 0.062f, Size - 0.5f), name: "Panel");

        border = world.CreateObject("Ring", body.Transform);
        border.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        border.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        float outer = Size + 0.2f, bar = 0.14f, depth = 0.04f;
        float edge = (outer - bar) / 2f;
        Box(border.Transform, Ring, new Vector3(0f, edge, 0f), new Vector3(outer, bar, depth), name: "Ring N");
        Box(border.Transform, Ring, new Vector3(0f, -edge, 0f), new Vector3(outer, bar, depth), name: "Ring S");
        Box(border.Transform, Ring, new Vector3(edge, 0f, 0f), new Vector3(bar, outer - 2f * bar, depth), name: "Ring E");
        Box(border.Transform, Ring, new Vector3(-edge, 0f, 0f), new Vector3(bar, outer - 2f * bar, depth), name: "Ring W");
        return body;
    }

    /// <summary>
    /// Lays a flat piece on the pad, readable from the game camera (which looks along −z from above):
    /// <paramref name="worldOffset"/> is where it sits once the pad has turned to <see cref="Unlock.Facing"/>,
    /// −z being up on the screen.
    /// </summary>
    private static void Lay(Transform piece, Vector3 worldOffset)
    {
        var unturn = Quaternion.Inverse(Unlock.Facing);
        piece.LocalPosition = Vector3.Transform(worldOffset, unturn);
        piece.LocalRotation = unturn * Rotation.LookRotation(-Axis.Up, -Vector3.UnitZ);
    }

    private static string UiNumber(float price) => UI.UIManager.FormatNumber(MathF.Floor(price));
}
