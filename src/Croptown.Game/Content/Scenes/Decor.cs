/*
 * Builds outdoor scenery from the plain shapes of ModelKit. Each method takes the world from the
 * parent's game object, opens a named model at a point on the ground, hangs coloured parts on its
 * transform in the model's own measures, and returns the model's object. Solid boxes are given in
 * those same measures and are simpler than the shapes they stand for. The methods keep no state
 * and do not call one another, so their order is free. PlanterLength is shared with ContentCheck,
 * which uses it to test where planters fit.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Models;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Scenes;

/// <summary>
/// Small scenery models: trees, bushes, rocks, flowers, fences and props. Each is placed at a point on
/// the ground; the ones a walker could not pass through are solid.
/// </summary>
public static class Decor
{
    /// <summary>
    /// Parts are measured for size 1: the trunk runs from 0 to 1 m and the crown from 0.7 to 3.5 m,
    /// overlapping so that no gap shows between them.
    /// </summary>
    public static GameObject Pine(Transform parent, Vector3 at, float size = 1f)
    {
        var tree = Model(parent.GameObject.World, "Pine", parent, at, 0f, size);
        var t = tree.Transform;
        Cylinder(t, Palette.Bark, new(0, 0.5f, 0), new(0.32f, 1f, 0.32f), name: "Trunk");
        Cone(t, Palette.Leaves, new(0, 2.1f, 0), new(1.9f, 2.8f, 1.9f), name: "Crown");
        // The box is 0.6 m wide under a 1.9 m crown, so a walker is stopped near the trunk and not
        // at the edge of the branches.
        Solid(t, new(0, 1f, 0), new(0.6f, 2f, 0.6f));
        // The parts and the box take no size of their own, but the shadow's figure must be
        // multiplied here: 2.2 for a tree of size 2.
        Shadow(tree, 1.1f * size);
        return tree;
    }

    public static GameObject RoundTree(Transform parent, Vector3 at, float size = 1f)
    {
        var tree = Model(parent.GameObject.World, "Round tree", parent, at, 0f, size);
        var t = tree.Transform;
        Cylinder(t, Palette.Bark, new(0, 0.7f, 0), new(0.36f, 1.4f, 0.36f), name: "Trunk");
        // The crown's underside is at 1.25 m, below the trunk's top at 1.4 m, which keeps the two
        // joined.
        Sphere(t, Palette.LightLeaves, new(0, 2.2f, 0), new(2.1f, 1.9f, 2.1f), name: "Crown");
        Solid(t, new(0, 1f, 0), new(0.6f, 2f, 0.6f));
        Shadow(tree, 1.1f * size);
        return tree;
    }

    public static GameObject Bush(Transform parent, Vector3 at, float size = 1f)
    {
        var bush = Model(parent.GameObject.World, "Bush", parent, at, 0f, size);
        var t = bush.Transform;
        Sphere(t, Palette.Leaves, new(0, 0.4f, 0), new(1.2f, 0.9f, 1.1f));
        Sphere(t, Palette.LightLeaves, new(0.35f, 0.35f, -0.2f), new(0.7f, 0.6f, 0.7f));
        // The box follows the large ball; the small one reaches x 0.7, a little past the box's
        // side at 0.6.
        Solid(t, new(0, 0.4f, 0), new(1.2f, 0.8f, 1.1f));
        Shadow(bush, 0.75f * size);
        return bush;
    }

    public static GameObject Rock(Transform parent, Vector3 at, float yaw, float size = 1f)
    {
        var rock = Model(parent.GameObject.World, "Rock", parent, at, yaw, size);
        var t = rock.Transform;
        Sphere(t, Palette.Rock, new(0, 0.25f, 0), new(1.4f, 0.8f, 1.1f), new(0, 0, 8f));
        Sphere(t, Palette.Stone, new(0.6f, 0.12f, 0.35f), new(0.6f, 0.4f, 0.5f));
        // Shifted 0.1 m towards the small stone, so the box runs from x -0.65 to 0.85 and takes in
        // most of both.
        Solid(t, new(0.1f, 0.3f, 0), new(1.5f, 0.6f, 1.1f));
        return rock;
    }

    /// <summary>An orchard tree in its row: a short trunk, a wide crown and red fruit on it.</summary>
    public static GameObject FruitTree(Transform parent, Vector3 at, float yaw)
    {
        var tree = Model(parent.GameObject.World, "Fruit tree", parent, at, yaw);
        var t = tree.Transform;
        Cylinder(t, Palette.Bark, new(0, 0.55f, 0), new(0.3f, 1.1f, 0.3f), name: "Trunk");
        Sphere(t, Palette.Leaves, new(0, 1.7f, 0), new(1.9f, 1.5f, 1.9f), name: "Crown");
        Sphere(t, Palette.Red, new(0.7f, 1.5f, 0.5f), new(0.22f), name: "Fruit");
        Sphere(t, Palette.Red, new(-0.6f, 1.8f, 0.55f), new(0.22f), name: "Fruit");
        Sphere(t, Palette.Red, new(0.2f, 1.4f, -0.8f), new(0.22f), name: "Fruit");
        Solid(t, new(0, 1f, 0), new(0.5f, 2f, 0.5f));
        // This tree has no size parameter, so its shadow is a fixed figure.
        Shadow(tree, 1f);
        return tree;
    }

    /// <summary>A plank jetty on posts that runs out from the shore along its local +z.</summary>
    public static GameObject Jetty(Transform parent, Vector3 at, float yaw)
    {
        var jetty = Model(parent.GameObject.World, "Jetty", parent, at, yaw);
        var t = jetty.Transform;
        Box(t, Palette.Wood, new(0, 0.14f, 2.2f), new(1.4f, 0.08f, 5f), name: "Planks");
        // Three pairs of posts, at z 0.4, 2.2 and 4, under planks that run from z -0.3 to 4.7.
        for (int i = 0; i < 3; i++)
            foreach (float x in new[] { -0.6f, 0.6f })
                Cylinder(t, Palette.Bark, new(x, 0.05f, 0.4f + 1.8f * i), new(0.14f, 0.3f, 0.14f), name: "Post");
        // Blocks just the shore end, z -0.3 to 0.3 across the full width, which stops a walker
        // before the planks; the rest of the jetty has no box.
        Solid(t, new(0, 0.5f, 0), new(1.4f, 1f, 0.6f));
        return jetty;
    }

    /// <summary>A clump of reeds at the water's edge.</summary>
    public static GameObject Reeds(Transform parent, Vector3 at)
    {
        var reeds = Model(parent.GameObject.World, "Reeds", parent, at);
        var t = reeds.Transform;
        for (int i = 0; i < 5; i++)
        {
            // Radians: five steps of 1.3 end at 5.2, short of a full turn (about 6.28), so the
            // reeds stand around a ring without meeting.
            float a = i * 1.3f;
            // The middle stays at 0.5 m while the length grows from 1 to 1.4 m, so half of the
            // extra goes into the ground: the last reed runs from -0.2 to 1.2 m.
            Cylinder(t, Palette.Leaves, new(0.25f * MathF.Cos(a), 0.5f, 0.25f * MathF.Sin(a)), new(0.06f, 1f + 0.1f * i, 0.06f), name: "Reed");
        }
        Capsule(t, Palette.Bark, new(0.1f, 1.05f, 0), new(0.09f, 0.14f, 0.09f), name: "Head");
        Solid(t, new(0, 0.5f, 0), new(0.7f, 1f, 0.7f));
        return reeds;
    }

    /// <summary>A leafy tuft with three blooms; low enough to walk through.</summary>
    public static GameObject Flowers(Transform parent, Vector3 at, Colour bloom)
    {
        // No Solid is added to this model, which is what lets a walker through.
        var patch = Model(parent.GameObject.World, "Flowers", parent, at);
        var t = patch.Transform;
        Cylinder(t, Palette.LightLeaves, new(0, 0.06f, 0), new(0.9f, 0.12f, 0.9f), name: "Leaves");
        Sphere(t, bloom, new(-0.2f, 0.2f, 0.1f), new(0.24f));
        Sphere(t, bloom, new(0.22f, 0.22f, 0.05f), new(0.22f));
        Sphere(t, bloom, new(0, 0.24f, -0.22f), new(0.22f));
        return patch;
    }

    /// <summary>A wooden fence from one ground point to another: posts about every 2.4 m, two rails, and one solid box along it.</summary>
    public static GameObject Fence(Transform parent, Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        var mid = (from + to) * 0.5f;
        // Local +z runs along the fence.
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        // A ground point's Y is the world's z. The model sits at the midpoint, turned by the yaw:
        // a fence from (0, 0) to (10, 0) gets 90 degrees, so its local z runs east.
        var fence = Model(parent.GameObject.World, "Fence", parent, new Vector3(mid.X, 0, mid.Y), yaw);
        var t = fence.Transform;
        // At least one gap, because a fence under 1.2 m would round to 0 and the post positions
        // divide by this. A 10 m fence gives 4.17, so 4 gaps of 2.5 m.
        int gaps = Math.Max(1, (int)MathF.Round(length / 2.4f));
        // Inclusive, as there is one post more than gaps: the 10 m fence has five, from z -5 to 5.
        for (int i = 0; i <= gaps; i++)
            Box(t, Palette.Wood, new(0, 0.5f, -length * 0.5f + length * i / gaps), new(0.16f, 1f, 0.16f), name: "Post");
        Box(t, Palette.Paint, new(0, 0.45f, 0), new(0.08f, 0.12f, length), name: "Rail");
        Box(t, Palette.Paint, new(0, 0.8f, 0), new(0.08f, 0.12f, length), name: "Rail");
        // The end posts are centred on the fence's ends and stick out 0.08 m at each, hence the
        // extra 0.16.
        Solid(t, new(0, 0.5f, 0), new(0.2f, 1f, length + 0.16f));
        return fence;
    }

    /// <summary>A park bench; it faces along the model's forward.</summary>
    public static GameObject Bench(Transform parent, Vector3 at, float yaw)
    {
        var bench = Model(parent.GameObject.World, "Bench", parent, at, yaw);
        var t = bench.Transform;
        Box(t, Palette.Wood, new(0, 0.45f, 0), new(1.7f, 0.08f, 0.5f), name: "Seat");
        Box(t, Palette.Wood, new(0, 0.8f, -0.24f), new(1.7f, 0.35f, 0.06f), name: "Back");
        Box(t, Palette.Metal, new(-0.7f, 0.22f, 0), new(0.08f, 0.44f, 0.45f), name: "Leg");
        Box(t, Palette.Metal, new(0.7f, 0.22f, 0), new(0.08f, 0.44f, 0.45f), name: "Leg");
        // Set back 0.03 m so that the box, z -0.31 to 0.25, covers the backrest as well as the
        // seat.
        Solid(t, new(0, 0.5f, -0.03f), new(1.7f, 1f, 0.56f));
        return bench;
    }

    public static GameObject Lamp(Transform parent, Vector3 at)
    {
        var lamp = Model(parent.GameObject.World, "Lamp", parent, at);
        var t = lamp.Transform;
        Cylinder(t, Palette.Metal, new(0, 1.5f, 0), new(0.14f, 3f, 0.14f), name: "Pole");
        Sphere(t, Palette.Yellow, new(0, 3.15f, 0), new(0.45f), name: "Light");
        Cone(t, Palette.Metal, new(0, 3.45f, 0), new(0.6f, 0.3f, 0.6f), name: "Cap");
        // Covers the pole's height, with some room around it; the light and cap are above a
        // walker's reach.
        Solid(t, new(0, 1.5f, 0), new(0.3f, 3f, 0.3f));
        return lamp;
    }

    public static GameObject Crate(Transform parent, Vector3 at, float yaw)
    {
        var crate = Model(parent.GameObject.World, "Crate", parent, at, yaw);
        var t = crate.Transform;
        Box(t, Palette.Wood, new(0, 0.4f, 0), new(0.8f, 0.8f, 0.8f));
        // Stands out 0.02 m from each side so that it shows against the wood; the solid box takes
        // the band's width.
        Box(t, Palette.Bark, new(0, 0.4f, 0), new(0.84f, 0.14f, 0.84f), name: "Band");
        Solid(t, new(0, 0.4f, 0), new(0.84f, 0.8f, 0.84f));
        return crate;
    }

    public static GameObject Barrel(Transform parent, Vector3 at)
    {
        var barrel = Model(parent.GameObject.World, "Barrel", parent, at);
        var t = barrel.Transform;
        Cylinder(t, Palette.Wood, new(0, 0.45f, 0), new(0.7f, 0.9f, 0.7f));
        Cylinder(t, Palette.Metal, new(0, 0.45f, 0), new(0.74f, 0.1f, 0.74f), name: "Hoop");
        // A square box around the round hoop, so the corners block slightly more than the barrel
        // fills.
        Solid(t, new(0, 0.45f, 0), new(0.74f, 0.9f, 0.74f));
        return barrel;
    }

    /// <summary>A round bale lying on its side, its flat faces east and west before turning.</summary>
    public static GameObject HayBale(Transform parent, Vector3 at, float yaw)
    {
        var bale = Model(parent.GameObject.World, "Hay bale", parent, at, yaw);
        var t = bale.Transform;
        // The quarter turn about z lays the cylinder's 1.1 m height along x, so the box below is
        // 1.1 m in x and 1.2 m in y and z. Its centre is one radius up, which rests it on the
        // ground.
        Cylinder(t, Palette.Hay, new(0, 0.6f, 0), new(1.2f, 1.1f, 1.2f), new(0, 0, 90f));
        Solid(t, new(0, 0.6f, 0), new(1.1f, 1.2f, 1.2f));
        return bale;
    }

    /// <summary>The planter's trough from end to end, along its x before turning.</summary>
    public const float PlanterLength = 2.4f;

    /// <summary>A wooden trough of flowers, solid, set along a wall.</summary>
    public static GameObject Planter(Transform parent, Vector3 at, float yaw)
    {
        var planter = Model(parent.GameObject.World, "Planter", parent, at, yaw);
        var t = planter.Transform;
        Box(t, Palette.Wood, new(0, 0.2f, 0), new(PlanterLength, 0.4f, 0.6f), name: "Trough");
        // The flowers' places are fixed and reach 0.95 m either side, so a PlanterLength under 1.9
        // would leave them overhanging the trough.
        Sphere(t, Palette.Pink, new(-0.7f, 0.45f, 0), new(0.5f, 0.35f, 0.4f));
        Sphere(t, Palette.Yellow, new(0, 0.45f, 0), new(0.5f, 0.35f, 0.4f));
        Sphere(t, Palette.Red, new(0.7f, 0.45f, 0), new(0.5f, 0.35f, 0.4f));
        Solid(t, new(0, 0.25f, 0), new(PlanterLength, 0.5f, 0.6f));
        return planter;
    }
}
