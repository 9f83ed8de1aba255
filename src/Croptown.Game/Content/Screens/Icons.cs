/*
 * Describes pictures as layers of flat shapes in a unit square, with y pointing up, and files them
 * in a world's sprite book under string keys. Register does the filing: the fixed icons first,
 * then a model picture for each goods entry that names a sprite. Shapes listed later cover earlier
 * ones, so their order is part of the drawing. Star, TurnArrow and Wheel compute the shapes that
 * follow a circle. Icons drawn wholly in white can take a tint from the image that shows them.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using Croptown.Game.Core;
using static Croptown.Engine.SpriteShape;
using static Croptown.Game.Content.Screens.DisplayPalette;

namespace Croptown.Game.Content.Screens;

/// <summary>
/// The display's pictures: interface icons drawn from flat shapes, and one picture of each goods
/// photographed from its own model. Images name them through <see cref="Image.Sprite"/>.
/// </summary>
public static class Icons
{
    /// <summary>
    /// These strings are the keys of the sprite book, and an image finds its picture by the same
    /// string. A new icon needs a constant here and an Add in Register.
    /// </summary>
    public const string Coin = "icon/coin", Money = "icon/money", Level = "icon/level", Load = "icon/load", Spin = "icon/spin",
        SpeedBoost = "icon/speed", IncomeBoost = "icon/income", Lock = "icon/lock", Advert = "icon/advert", Arrow = "icon/arrow",
        Close = "icon/close", Ring = "icon/ring", Disc = "icon/disc", Play = "icon/play", Restart = "icon/restart", Quit = "icon/quit",
        Truck = "icon/truck", Cup = "icon/cup", Heart = "icon/heart";

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Adds every icon and the picture of each goods to the world's sprite book.</summary>
    public static void Register(World world, IReadOnlyList<Goods> goods)
    {
        var book = SpriteBook.Of(world);
        // The darker disc comes first and the lighter one covers all but its edge: radii of 0.48
        // and 0.42 leave a rim of 0.06. Several icons below get their outline in this way.
        book.Add(Coin, new VectorPicture(
            Circle(Middle, 0.48f, GoldDark), Circle(Middle, 0.42f, Gold), Ring(Middle, 0.32f, 0.05f, GoldDark),
            RoundedBox(new(0.44f, 0.3f), new(0.56f, 0.7f), 0.06f, GoldDark), Circle(new(0.34f, 0.68f), 0.06f, GoldLight)));
        book.Add(Money, new VectorPicture(
            RoundedBox(new(0.02f, 0.2f), new(0.98f, 0.8f), 0.08f, LeafDark), RoundedBox(new(0.07f, 0.25f), new(0.93f, 0.75f), 0.06f, Banknote),
            Ring(Middle, 0.2f, 0.05f, BanknoteLight), Circle(new(0.18f, 0.5f), 0.05f, BanknoteLight), Circle(new(0.82f, 0.5f), 0.05f, BanknoteLight)));
        // The dark star must come first in the Concat, since the yellow one is smaller and would
        // vanish beneath it.
        book.Add(Level, new VectorPicture(Star(0.5f, GoldDark).Concat(Star(0.42f, StarYellow)).ToArray()));
        // The handle is a whole ring centred at the height of the bag's top edge, 0.62. The bag is
        // drawn after it and covers the lower half, leaving an arch; the lock's shackle is made
        // the same way.
        book.Add(Load, new VectorPicture(
            Ring(new(0.5f, 0.62f), 0.3f, 0.08f, BagDark),
            RoundedBox(new(0.1f, 0.08f), new(0.9f, 0.62f), 0.1f, BagDark), RoundedBox(new(0.15f, 0.13f), new(0.85f, 0.57f), 0.07f, Bag),
            Line(new(0.25f, 0.42f), new(0.75f, 0.42f), 0.05f, BagDark), Line(new(0.25f, 0.27f), new(0.75f, 0.27f), 0.05f, BagDark)));
        book.Add(Spin, new VectorPicture(Wheel()));
        // The bolt is split into two triangles and a slanted band. The corners match under a half
        // turn about the middle, (0.58, 0.96) against (0.42, 0.04), so moving one corner means
        // moving its opposite too.
        book.Add(SpeedBoost, new VectorPicture(
            Polygon(VietYellow, new(0.58f, 0.96f), new(0.22f, 0.46f), new(0.5f, 0.46f)),
            Polygon(VietYellow, new(0.42f, 0.04f), new(0.78f, 0.54f), new(0.5f, 0.54f)),
            Polygon(VietYellow, new(0.3f, 0.46f), new(0.62f, 0.46f), new(0.7f, 0.54f), new(0.38f, 0.54f))));
        // The coin is centred at 0.42 instead of the middle to make room for the rising arrow at
        // the upper right.
        book.Add(IncomeBoost, new VectorPicture(
            Circle(new(0.42f, 0.42f), 0.36f, GoldDark), Circle(new(0.42f, 0.42f), 0.3f, Gold), Ring(new(0.42f, 0.42f), 0.2f, 0.04f, GoldDark),
            Polygon(Leaf, new(0.8f, 0.98f), new(0.58f, 0.7f), new(1f, 0.7f)), Line(new(0.79f, 0.72f), new(0.79f, 0.5f), 0.1f, Leaf)));
        book.Add(Lock, new VectorPicture(
            Ring(new(0.5f, 0.6f), 0.26f, 0.08f, SteelDark),
            RoundedBox(new(0.16f, 0.06f), new(0.84f, 0.6f), 0.09f, SteelDark), RoundedBox(new(0.2f, 0.1f), new(0.8f, 0.56f), 0.07f, Steel),
            Circle(new(0.5f, 0.38f), 0.07f, SteelDark), Line(new(0.5f, 0.36f), new(0.5f, 0.22f), 0.06f, SteelDark)));
        book.Add(Advert, new VectorPicture(
            RoundedBox(new(0.04f, 0.16f), new(0.96f, 0.84f), 0.14f, Colour.White), RoundedBox(new(0.1f, 0.22f), new(0.9f, 0.78f), 0.1f, Screen),
            Polygon(Colour.White, new(0.4f, 0.33f), new(0.4f, 0.67f), new(0.68f, 0.5f))));
        // The head's base is at 0.5 while the shaft reaches up to 0.56, so the shaft's rounded top
        // is hidden inside the head.
        book.Add(Arrow, new VectorPicture(
            Polygon(Colour.White, new(0.5f, 1f), new(0.05f, 0.5f), new(0.95f, 0.5f)),
            RoundedBox(new(0.3f, 0.02f), new(0.7f, 0.56f), 0.06f, Colour.White)));
        book.Add(Close, new VectorPicture(
            Line(new(0.2f, 0.2f), new(0.8f, 0.8f), 0.16f, Colour.White), Line(new(0.2f, 0.8f), new(0.8f, 0.2f), 0.16f, Colour.White)));
        // Ring alone is the string key in this class. A call still finds the shape method, because
        // a string cannot be called; naming SpriteShape makes the difference plain.
        book.Add(Ring, new VectorPicture(SpriteShape.Ring(Middle, 0.48f, 0.16f, Colour.White)));
        book.Add(Disc, new VectorPicture(Circle(Middle, 0.49f, Colour.White)));
        book.Add(Play, new VectorPicture(Polygon(Colour.White, new(0.26f, 0.1f), new(0.9f, 0.5f), new(0.26f, 0.9f))));
        book.Add(Restart, new VectorPicture(TurnArrow()));
        book.Add(Quit, new VectorPicture(
            Line(new(0.14f, 0.1f), new(0.14f, 0.9f), 0.1f, Colour.White), Line(new(0.14f, 0.9f), new(0.56f, 0.9f), 0.1f, Colour.White),
            Line(new(0.14f, 0.1f), new(0.56f, 0.1f), 0.1f, Colour.White),
            Line(new(0.34f, 0.5f), new(0.74f, 0.5f), 0.12f, Colour.White), Polygon(Colour.White, new(0.7f, 0.74f), new(0.98f, 0.5f), new(0.7f, 0.26f))));
        book.Add(Truck, new VectorPicture(
            RoundedBox(new(0.02f, 0.26f), new(0.62f, 0.8f), 0.05f, CoralDark), RoundedBox(new(0.05f, 0.29f), new(0.59f, 0.77f), 0.04f, Coral),
            RoundedBox(new(0.6f, 0.26f), new(0.98f, 0.62f), 0.07f, CoralDark), RoundedBox(new(0.63f, 0.29f), new(0.95f, 0.59f), 0.05f, Coral),
            RoundedBox(new(0.7f, 0.44f), new(0.9f, 0.56f), 0.03f, Sky),
            Circle(new(0.24f, 0.24f), 0.13f, Screen), Circle(new(0.24f, 0.24f), 0.06f, Steel),
            Circle(new(0.78f, 0.24f), 0.13f, Screen), Circle(new(0.78f, 0.24f), 0.06f, Steel)));
        book.Add(Cup, new VectorPicture(
            RoundedBox(new(0.08f, 0.04f), new(0.92f, 0.96f), 0.2f, Colour.White),
            Ring(new(0.66f, 0.48f), 0.14f, 0.05f, SteelDark),
            RoundedBox(new(0.22f, 0.2f), new(0.64f, 0.7f), 0.08f, SteelDark), RoundedBox(new(0.26f, 0.24f), new(0.6f, 0.6f), 0.06f, Sky),
            Line(new(0.34f, 0.76f), new(0.38f, 0.88f), 0.04f, Steel), Line(new(0.48f, 0.76f), new(0.52f, 0.88f), 0.04f, Steel)));
        // Two circles of radius 0.16, centred 0.28 apart, overlap by 0.04 in the middle, and the
        // triangle below closes the heart to a point at 0.2.
        book.Add(Heart, new VectorPicture(
            RoundedBox(new(0.04f, 0.04f), new(0.96f, 0.96f), 0.2f, Colour.White),
            Circle(new(0.36f, 0.6f), 0.16f, BadgeRed), Circle(new(0.64f, 0.6f), 0.16f, BadgeRed),
            Polygon(BadgeRed, new(0.21f, 0.55f), new(0.79f, 0.55f), new(0.5f, 0.2f))));
        foreach (var entry in goods)
        {
            var each = entry;
            // Goods with a null or empty sprite name have no key to be filed under, so they are
            // passed over. The others store a function that builds the model, not a finished
            // model.
            if (!string.IsNullOrEmpty(each.sprite)) book.Add(each.sprite, new ModelPicture(at => GoodsModels.Model(at, each), Pitch: 30f));
        }
    }

    /// <summary>A five-pointed star of <paramref name="radius"/>: a pentagon with a triangle on each side, each shape convex.</summary>
    private static IEnumerable<SpriteShape> Star(float radius, Colour colour)
    {
        var centre = new Vector2(0.5f, 0.47f);
        float inner = radius * 0.45f;
        // Steps are tenths of a turn, 36 degrees each, counted anticlockwise from the top. Even
        // steps are the tips and odd steps the inner corners; with a radius of 0.5, step 0 lies at
        // (0.5, 0.97).
        Vector2 At(float r, int step) => centre + r * new Vector2(MathF.Cos(MathF.PI / 2f + step * MathF.PI / 5f), MathF.Sin(MathF.PI / 2f + step * MathF.PI / 5f));
        var pentagon = new Vector2[5];
        for (int i = 0; i < 5; i++) pentagon[i] = At(inner, 2 * i + 1);
        yield return Polygon(colour, pentagon);
        // Each tip joins the inner corners on either side of it. For the first tip these are steps
        // -1 and 1; the negative step needs no wrapping, since sine and cosine repeat.
        for (int i = 0; i < 5; i++) yield return Polygon(colour, At(radius, 2 * i), At(inner, 2 * i - 1), At(inner, 2 * i + 1));
    }

    /// <summary>An arrow turning anticlockwise round most of a circle, its head at the top: start over.</summary>
    private static SpriteShape[] TurnArrow()
    {
        const int Steps = 12;
        const float Radius = 0.32f, From = 0.6f, To = 2f * MathF.PI - 0.2f;
        // The added quarter turn makes angle 0 the top of the circle, with larger angles going
        // anticlockwise. From 0.6 to about 6.08 radians the arc covers some 314 degrees and leaves
        // a gap at the top.
        Vector2 At(float a) => Middle + Radius * new Vector2(MathF.Cos(a + MathF.PI / 2f), MathF.Sin(a + MathF.PI / 2f));
        var shapes = new List<SpriteShape>();
        // The arc is made of 12 straight strokes of about 26 degrees each. One stroke ends exactly
        // where the next begins, so the line has no breaks.
        for (int i = 0; i < Steps; i++)
            shapes.Add(Line(At(From + (To - From) * i / Steps), At(From + (To - From) * (i + 1) / Steps), 0.11f, Colour.White));
        var tip = At(From);
        shapes.Add(Polygon(Colour.White, tip + new Vector2(0f, 0.17f), tip + new Vector2(0f, -0.17f), tip + new Vector2(-0.2f, 0f)));
        return shapes.ToArray();
    }

    /// <summary>A fortune wheel of eight coloured wedges with a rim and a hub.</summary>
    private static SpriteShape[] Wheel()
    {
        Colour[] colours = { Coral, Gold, Sky, Leaf, Plum, Ribbon, BadgeRed, BarFill };
        var shapes = new List<SpriteShape> { Circle(Middle, 0.49f, GoldDark) };
        // Each wedge takes an eighth of a turn and one colour, so the count of 8, the angle of PI
        // / 4 and the length of the colour list must change together.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f, b = (i + 1) * MathF.PI / 4f;
            // The wedges are triangles with straight outer edges, so they reach 0.42 at the
            // corners but about 0.39 between them. The dark disc of radius 0.49 behind them fills
            // the difference and shows as the rim.
            shapes.Add(Polygon(colours[i], Middle, Middle + 0.42f * new Vector2(MathF.Cos(a), MathF.Sin(a)), Middle + 0.42f * new Vector2(MathF.Cos(b), MathF.Sin(b))));
        }
        shapes.Add(Circle(Middle, 0.12f, GoldDark));
        shapes.Add(Circle(Middle, 0.08f, GoldLight));
        // The pointer comes last so that it lies over the wheel. Its tip at 0.86 reaches 0.06
        // inside the wedges, whose top corner is at 0.92.
        shapes.Add(Polygon(Coral, new(0.5f, 0.86f), new(0.42f, 1f), new(0.58f, 1f)));
        return shapes.ToArray();
    }
}
