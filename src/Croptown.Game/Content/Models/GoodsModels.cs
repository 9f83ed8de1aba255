/*
 * Builds the pooled object that stands for one unit of goods out of a few coloured primitives.
 * Prefab wraps a build callback: it creates a root, adds the marker and flight behaviours, then
 * hands the root to Model. Model looks up the goods' model name in the Builders table and runs the
 * matching delegate, which hangs its parts from that root through ModelKit. The same table
 * supplies the accepted names, so a new entry there is enough to make a model both buildable and
 * nameable.
 */
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Models;

/// <summary>
/// The model of one unit of each goods: what sits on stacks, shelves and loads and what flies between
/// them. Every unit stands on its origin and is about 0.3 m tall, so it sits on any slot point.
/// A unit is built for every item that moves, so each model keeps to a few parts.
/// </summary>
public static class GoodsModels
{
    /// <summary>
    /// These fixed colours come from the shared palette so that parts of different goods can batch
    /// together. Two names differ from their source: White is Palette.Snow and Gold is
    /// Palette.Mustard, although the palette has its own White and Gold.
    /// </summary>
    private static readonly Colour Leaf = Palette.Leaves;
    private static readonly Colour White = Palette.Snow;
    private static readonly Colour Cap = Palette.CapBlue;
    private static readonly Colour Crust = Palette.Crust;
    private static readonly Colour Cream = Palette.Cream;
    private static readonly Colour Gold = Palette.Mustard;

    /// <summary>
    /// A goods object of <paramref name="goods"/>: its <see cref="Product"/> marker on its model, with the
    /// loads of the flights a unit makes (to its stack, onto a load, handed over), so a pooled copy's first
    /// flight adds nothing to it.
    /// </summary>
    public static Prefab Prefab(Goods goods) => new(goods.productName, world =>
    {
        // Runs when the prefab is built, not when Prefab is called; the callback captures goods,
        // so every unit's marker refers to that same instance.
        var root = world.CreateObject(goods.productName);
        root.AddBehaviour(new Product { goods = goods });
        root.AddBehaviour(new HarvestedGoods());
        root.AddBehaviour(new LoadedGoods());
        root.AddBehaviour(new HandedGoods());
        // The parts hang straight from the root, which is left unscaled here, so their sizes read
        // in metres.
        Model(root.Transform, goods);
        // The radius reaches past the widest model: the bread loaf extends 0.17 m from the centre.
        Shadow(root, 0.25f, onlyInMotion: true);
        return root;
    });

    /// <summary>Adds the parts of the goods' model under <paramref name="at"/>; goods whose model is none of <see cref="Names"/> get a crate in their colour.</summary>
    public static void Model(Transform at, Goods goods)
    {
        // A name missing from the table yields null and falls through to Crate. The name itself
        // must not be null, because the dictionary lookup throws on a null key before the fallback
        // applies.
        var build = Builders.GetValueOrDefault(goods.model) ?? Crate;
        build(at, goods.colour);
    }

    /// <summary>The models goods data may name; names are read whatever their case.</summary>
    public static IReadOnlyCollection<string> Names => Builders.Keys;

    /// <summary>
    /// A method rather than a lambda in the table, since it serves both as the "crate" entry and as
    /// Model's fallback. Its centre height is half its size (0.13 of 0.26), which puts the
    /// underside on the origin.
    /// </summary>
    private static void Crate(Transform at, Colour colour) => Box(at, colour, new(0, 0.13f, 0), new(0.26f, 0.26f, 0.26f), name: "Crate");

    /// <summary>
    /// Parts are placed by their centre, so one that rests on the origin needs y at half its
    /// height. The colour argument is the goods' own; parts in fixed colours look the same whatever
    /// the data says.
    /// </summary>
    private static readonly Dictionary<string, Action<Transform, Colour>> Builders = new(StringComparer.OrdinalIgnoreCase)
    {
        ["tomato"] = (at, colour) =>
        {
            Sphere(at, colour, new(0, 0.15f, 0), new(0.3f, 0.27f, 0.3f), name: "Fruit");
            Cylinder(at, Leaf, new(0, 0.29f, 0), new(0.14f, 0.02f, 0.14f), name: "Calyx");
            Cylinder(at, Leaf, new(0, 0.32f, 0), new(0.03f, 0.06f, 0.03f), name: "Stem");
        },
        ["corn"] = (at, colour) =>
        {
            // A capsule is twice its size y tall, so 0.15 gives a cob of 0.3 m, from 0.02 to 0.32.
            Capsule(at, colour, new(0, 0.17f, 0), new(0.13f, 0.15f, 0.13f), name: "Cob");
            Cone(at, Leaf, new(-0.05f, 0.12f, 0), new(0.1f, 0.24f, 0.1f), new(0, 0, 12), "Husk");
            Cone(at, Leaf, new(0.05f, 0.12f, 0), new(0.1f, 0.24f, 0.1f), new(0, 0, -12), "Husk");
        },
        ["wheat"] = (at, colour) =>
        {
            Cylinder(at, Gold, new(0, 0.11f, 0), new(0.09f, 0.22f, 0.09f), name: "Stalks");
            Cylinder(at, Crust, new(0, 0.11f, 0), new(0.11f, 0.03f, 0.11f), name: "Band");
            // The outer ears mirror each other in offset and tilt, and sit 0.02 lower than the
            // middle one.
            Capsule(at, colour, new(-0.06f, 0.28f, 0), new(0.06f, 0.07f, 0.06f), new(0, 0, 20), "Ear");
            Capsule(at, colour, new(0, 0.3f, 0), new(0.06f, 0.07f, 0.06f), name: "Ear");
            Capsule(at, colour, new(0.06f, 0.28f, 0), new(0.06f, 0.07f, 0.06f), new(0, 0, -20), "Ear");
        },
        ["egg"] = (at, colour) =>
        {
            Sphere(at, colour, new(0, 0.13f, 0), new(0.2f, 0.26f, 0.2f), name: "Shell");
        },
        ["milk"] = (at, colour) =>
        {
            Cylinder(at, colour, new(0, 0.11f, 0), new(0.16f, 0.22f, 0.16f), name: "Bottle");
            Cylinder(at, colour, new(0, 0.26f, 0), new(0.09f, 0.08f, 0.09f), name: "Neck");
            Cylinder(at, Cap, new(0, 0.31f, 0), new(0.1f, 0.03f, 0.1f), name: "Cap");
            // Slightly wider than the bottle (0.165 against 0.16), so the label's surface lies
            // outside the glass instead of coinciding with it and flickering.
            Cylinder(at, Cap, new(0, 0.11f, 0), new(0.165f, 0.06f, 0.165f), name: "Label");
        },
        ["bread"] = (at, colour) =>
        {
            // The quarter turn about z lays the capsule along x: 0.34 m long and 0.2 m thick, so a
            // centre at 0.1 rests on the origin.
            Capsule(at, colour, new(0, 0.1f, 0), new(0.2f, 0.17f, 0.2f), new(0, 0, 90), "Loaf");
            Box(at, Crust, new(0, 0.19f, 0), new(0.06f, 0.02f, 0.16f), name: "Crust");
        },
        ["popcorn"] = (at, colour) =>
        {
            Cylinder(at, Palette.Scarlet, new(0, 0.1f, 0), new(0.2f, 0.2f, 0.2f), name: "Bucket");
            Cylinder(at, White, new(0, 0.1f, 0), new(0.205f, 0.07f, 0.205f), name: "Stripe");
            Sphere(at, colour, new(0, 0.23f, 0), new(0.2f, 0.12f, 0.2f), name: "Popcorn");
        },
        ["cheese"] = (at, colour) =>
        {
            Cylinder(at, colour, new(0, 0.07f, 0), new(0.3f, 0.14f, 0.3f), name: "Wheel");
            // The holes are flat dark discs centred on the wheel's top face (0.07 + 0.07 = 0.14),
            // so only their upper half shows.
            Sphere(at, Palette.Ochre, new(0.06f, 0.14f, 0.03f), new(0.06f, 0.02f, 0.06f), name: "Hole");
            Sphere(at, Palette.Ochre, new(-0.07f, 0.14f, -0.04f), new(0.05f, 0.02f, 0.05f), name: "Hole");
        },
        ["ketchup"] = (at, colour) =>
        {
            Cylinder(at, colour, new(0, 0.12f, 0), new(0.14f, 0.24f, 0.14f), name: "Bottle");
            Cone(at, White, new(0, 0.29f, 0), new(0.1f, 0.1f, 0.1f), name: "Cap");
            Cylinder(at, White, new(0, 0.12f, 0), new(0.145f, 0.06f, 0.145f), name: "Label");
        },
        ["cake"] = (at, colour) =>
        {
            Cylinder(at, Crust, new(0, 0.06f, 0), new(0.3f, 0.12f, 0.3f), name: "Sponge");
            // The goods' colour tints this layer only; it spans 0.12 to 0.18, exactly between the
            // sponge and the cherry.
            Cylinder(at, colour, new(0, 0.15f, 0), new(0.3f, 0.06f, 0.3f), name: "Cream");
            Sphere(at, Palette.Crimson, new(0, 0.22f, 0), new(0.08f, 0.08f, 0.08f), name: "Cherry");
        },
        ["strawberry"] = (at, colour) =>
        {
            // Turned upside down, so the tip points at the origin and the base faces up at 0.26,
            // where the flattened sphere of equal width rounds it off.
            Cone(at, colour, new(0, 0.13f, 0), new(0.24f, 0.26f, 0.24f), new(180, 0, 0), "Berry");
            Sphere(at, colour, new(0, 0.25f, 0), new(0.24f, 0.08f, 0.24f), name: "Top");
            Cylinder(at, Leaf, new(0, 0.29f, 0), new(0.2f, 0.02f, 0.2f), name: "Leaves");
        },
        ["jam"] = (at, colour) =>
        {
            Cylinder(at, colour, new(0, 0.11f, 0), new(0.2f, 0.22f, 0.2f), name: "Jar");
            Cylinder(at, Cream, new(0, 0.24f, 0), new(0.22f, 0.05f, 0.22f), name: "Lid");
            Cylinder(at, Cream, new(0, 0.1f, 0), new(0.205f, 0.07f, 0.205f), name: "Label");
        },
        ["apple"] = (at, colour) =>
        {
            Sphere(at, colour, new(0, 0.14f, 0), new(0.28f, 0.26f, 0.28f), name: "Fruit");
            Cylinder(at, Palette.Bark, new(0, 0.3f, 0), new(0.03f, 0.07f, 0.03f), name: "Stem");
            Sphere(at, Leaf, new(0.05f, 0.31f, 0), new(0.09f, 0.03f, 0.05f), name: "Leaf");
        },
        ["pear"] = (at, colour) =>
        {
            Sphere(at, colour, new(0, 0.1f, 0), new(0.26f, 0.22f, 0.26f), name: "Body");
            // Overlaps the body (0.15 to 0.31 against a body top of 0.21) in the same colour, so
            // the two read as one shape.
            Sphere(at, colour, new(0, 0.23f, 0), new(0.16f, 0.16f, 0.16f), name: "Neck");
            Cylinder(at, Palette.Bark, new(0, 0.33f, 0), new(0.03f, 0.06f, 0.03f), name: "Stem");
        },
        ["juice"] = (at, colour) =>
        {
            Box(at, colour, new(0, 0.12f, 0), new(0.18f, 0.24f, 0.12f), name: "Carton");
            Box(at, White, new(0, 0.27f, 0), new(0.16f, 0.06f, 0.1f), name: "Top");
            Cylinder(at, Palette.Red, new(0.04f, 0.31f, 0), new(0.03f, 0.05f, 0.03f), name: "Straw");
        },
        ["pie"] = (at, colour) =>
        {
            Cylinder(at, Crust, new(0, 0.05f, 0), new(0.32f, 0.1f, 0.32f), name: "Dish");
            // The goods' colour goes to this part, despite its name; the dish and lattice use the
            // fixed Crust colour.
            Cylinder(at, colour, new(0, 0.11f, 0), new(0.3f, 0.04f, 0.3f), name: "Crust");
            // Both strips cross at the same height, which does not show because they share one
            // colour.
            Box(at, Crust, new(0, 0.135f, 0), new(0.26f, 0.015f, 0.04f), name: "Lattice");
            Box(at, Crust, new(0, 0.135f, 0), new(0.04f, 0.015f, 0.26f), name: "Lattice");
        },
        ["crate"] = Crate,
    };
}
