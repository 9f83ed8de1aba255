using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Places;
using static Croptown.Game.Content.Models.ModelBuilder;

namespace Croptown.Game.Content.Models;

/// <summary>
/// The model of one unit of each goods: what sits on stacks, shelves and loads and what flies between
/// them. Every unit stands on its origin and is about 0.3 m tall, so it sits on any slot point.
/// A unit is built for every item that moves, so each model keeps to a few parts.
/// </summary>
public static class GoodsModels
{
    private static readonly Colour Leaf = Colour.Hex("#3E9A47");
    private static readonly Colour White = Colour.Hex("#FAFAFA");
    private static readonly Colour Cap = Colour.Hex("#1E88E5");
    private static readonly Colour Crust = Colour.Hex("#8D5524");
    private static readonly Colour Cream = Colour.Hex("#FFF3E0");
    private static readonly Colour Gold = Colour.Hex("#D4A017");

    /// <summary>A goods object of <paramref name="goods"/>: its <see cref="Product"/> marker on its model.</summary>
    public static Prefab Prefab(Goods goods) => new(goods.productName, world =>
    {
        var root = world.CreateObject(goods.productName);
        root.AddBehaviour(new Product { goods = goods });
        Model(root.Transform, goods);
        return root;
    });

    /// <summary>Adds the parts of the goods' model under <paramref name="at"/>; goods without a model of their own get a crate in their colour.</summary>
    public static void Model(Transform at, Goods goods)
    {
        var colour = goods.colour;
        switch (goods.productName.ToLowerInvariant())
        {
            case "tomato":
                Part(at, "Fruit", MeshKind.Sphere, colour, new(0, 0.15f, 0), new(0.3f, 0.27f, 0.3f));
                Part(at, "Calyx", MeshKind.Cylinder, Leaf, new(0, 0.29f, 0), new(0.14f, 0.02f, 0.14f));
                Part(at, "Stem", MeshKind.Cylinder, Leaf, new(0, 0.32f, 0), new(0.03f, 0.06f, 0.03f));
                break;
            case "corn":
                Part(at, "Cob", MeshKind.Capsule, colour, new(0, 0.17f, 0), new(0.13f, 0.15f, 0.13f));
                Part(at, "Husk", MeshKind.Cone, Leaf, new(-0.05f, 0.12f, 0), new(0.1f, 0.24f, 0.1f), new(0, 0, 12));
                Part(at, "Husk", MeshKind.Cone, Leaf, new(0.05f, 0.12f, 0), new(0.1f, 0.24f, 0.1f), new(0, 0, -12));
                break;
            case "wheat":
                Part(at, "Stalks", MeshKind.Cylinder, Gold, new(0, 0.11f, 0), new(0.09f, 0.22f, 0.09f));
                Part(at, "Band", MeshKind.Cylinder, Crust, new(0, 0.11f, 0), new(0.11f, 0.03f, 0.11f));
                Part(at, "Ear", MeshKind.Capsule, colour, new(-0.06f, 0.28f, 0), new(0.06f, 0.07f, 0.06f), new(0, 0, 20));
                Part(at, "Ear", MeshKind.Capsule, colour, new(0, 0.3f, 0), new(0.06f, 0.07f, 0.06f));
                Part(at, "Ear", MeshKind.Capsule, colour, new(0.06f, 0.28f, 0), new(0.06f, 0.07f, 0.06f), new(0, 0, -20));
                break;
            case "egg":
                Part(at, "Shell", MeshKind.Sphere, colour, new(0, 0.13f, 0), new(0.2f, 0.26f, 0.2f));
                break;
            case "milk":
                Part(at, "Bottle", MeshKind.Cylinder, colour, new(0, 0.11f, 0), new(0.16f, 0.22f, 0.16f));
                Part(at, "Neck", MeshKind.Cylinder, colour, new(0, 0.26f, 0), new(0.09f, 0.08f, 0.09f));
                Part(at, "Cap", MeshKind.Cylinder, Cap, new(0, 0.31f, 0), new(0.1f, 0.03f, 0.1f));
                Part(at, "Label", MeshKind.Cylinder, Cap, new(0, 0.11f, 0), new(0.165f, 0.06f, 0.165f));
                break;
            case "bread":
                Part(at, "Loaf", MeshKind.Capsule, colour, new(0, 0.1f, 0), new(0.2f, 0.17f, 0.2f), new(0, 0, 90));
                Part(at, "Crust", MeshKind.Box, Crust, new(0, 0.19f, 0), new(0.06f, 0.02f, 0.16f));
                break;
            case "popcorn":
                Part(at, "Bucket", MeshKind.Cylinder, Colour.Hex("#E53935"), new(0, 0.1f, 0), new(0.2f, 0.2f, 0.2f));
                Part(at, "Stripe", MeshKind.Cylinder, White, new(0, 0.1f, 0), new(0.205f, 0.07f, 0.205f));
                Part(at, "Popcorn", MeshKind.Sphere, colour, new(0, 0.23f, 0), new(0.2f, 0.12f, 0.2f));
                break;
            case "cheese":
                Part(at, "Wheel", MeshKind.Cylinder, colour, new(0, 0.07f, 0), new(0.3f, 0.14f, 0.3f));
                Part(at, "Hole", MeshKind.Sphere, Colour.Hex("#E0A800"), new(0.06f, 0.14f, 0.03f), new(0.06f, 0.02f, 0.06f));
                Part(at, "Hole", MeshKind.Sphere, Colour.Hex("#E0A800"), new(-0.07f, 0.14f, -0.04f), new(0.05f, 0.02f, 0.05f));
                break;
            case "ketchup":
                Part(at, "Bottle", MeshKind.Cylinder, colour, new(0, 0.12f, 0), new(0.14f, 0.24f, 0.14f));
                Part(at, "Cap", MeshKind.Cone, White, new(0, 0.29f, 0), new(0.1f, 0.1f, 0.1f));
                Part(at, "Label", MeshKind.Cylinder, White, new(0, 0.12f, 0), new(0.145f, 0.06f, 0.145f));
                break;
            case "cake":
                Part(at, "Sponge", MeshKind.Cylinder, Crust, new(0, 0.06f, 0), new(0.3f, 0.12f, 0.3f));
                Part(at, "Cream", MeshKind.Cylinder, colour, new(0, 0.15f, 0), new(0.3f, 0.06f, 0.3f));
                Part(at, "Cherry", MeshKind.Sphere, Colour.Hex("#C62828"), new(0, 0.22f, 0), new(0.08f, 0.08f, 0.08f));
                break;
            case "strawberry":
                Part(at, "Berry", MeshKind.Cone, colour, new(0, 0.13f, 0), new(0.24f, 0.26f, 0.24f), new(180, 0, 0));
                Part(at, "Top", MeshKind.Sphere, colour, new(0, 0.25f, 0), new(0.24f, 0.08f, 0.24f));
                Part(at, "Leaves", MeshKind.Cylinder, Leaf, new(0, 0.29f, 0), new(0.2f, 0.02f, 0.2f));
                break;
            case "jam":
                Part(at, "Jar", MeshKind.Cylinder, colour, new(0, 0.11f, 0), new(0.2f, 0.22f, 0.2f));
                Part(at, "Lid", MeshKind.Cylinder, Cream, new(0, 0.24f, 0), new(0.22f, 0.05f, 0.22f));
                Part(at, "Label", MeshKind.Cylinder, Cream, new(0, 0.1f, 0), new(0.205f, 0.07f, 0.205f));
                break;
            default:
                Part(at, "Crate", MeshKind.Box, colour, new(0, 0.13f, 0), new(0.26f, 0.26f, 0.26f));
                break;
        }
    }
}
