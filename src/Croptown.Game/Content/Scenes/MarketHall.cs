using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using Croptown.Game.Content.Models;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Scenes;

/// <summary>
/// The market hall over the map's market floor (<see cref="MapData.market"/>): a floor slab, low walls with the map's
/// openings (south for customers, north towards the fields, east and west towards the pens and machines), pillars
/// and an open roof frame with a striped valance and a sign. The frame runs only round the edges, so the
/// camera above and behind the player sees the whole shop floor. Shelves and checkouts are placed by their own builders.
/// </summary>
public static class MarketHall
{
    public const float WallHeight = 0.8f;
    private const float WallThickness = 0.3f;
    /// <summary>How far in front of the south wall the planters stand.</summary>
    private const float PlanterSetBack = 0.55f;

    /// <summary>Where the two planters by the customers' entrance stand, from the hall's middle.</summary>
    public static Vector3[] PlanterSpots(GroundRect area, MapHall look)
    {
        float z = -area.Size.Y * 0.5f - PlanterSetBack;
        return [new(-look.planterOffset, 0, z), new(look.planterOffset, 0, z)];
    }

    /// <summary>Where the sign stands, from the hall's middle.</summary>
    public static Vector3 SignSpot(GroundRect area, MapHall look) =>
        new(-area.Size.X * 0.5f + look.signOffset[0], 0, -area.Size.Y * 0.5f + look.signOffset[1]);

    /// <summary>The sign's board from end to end, along its x.</summary>
    public const float SignWidth = 3.6f;

    public static GameObject Build(World world, Transform? parent, GroundRect area, MarketOpenings openings, MapHall look)
    {
        (float From, float To) southOpening = (openings.south[0], openings.south[1]);
        (float From, float To) northOpening = (openings.north[0], openings.north[1]);
        (float From, float To) sideOpening = (openings.sides[0], openings.sides[1]);
        var hall = Model(world, "Market hall", parent, area.Centre);
        var t = hall.Transform;
        float hx = area.Size.X * 0.5f, hz = area.Size.Y * 0.5f;

        Box(t, Palette.Floor, new(0, 0.02f, 0), new(area.Size.X, 0.04f, area.Size.Y), name: "Floor");
        // The checkout zone gets darker tiles so the counters read as a front of house.
        Box(t, Palette.Tile, new(0, 0.025f, -hz + 2.25f), new(area.Size.X - 0.6f, 0.04f, 4.5f), name: "Checkout floor");

        var walls = Group(t, "Walls", Vector3.Zero).Transform;
        Wall(walls, new(-hx, -hz), new(southOpening.From, -hz));
        Wall(walls, new(southOpening.To, -hz), new(hx, -hz));
        Wall(walls, new(-hx, hz), new(northOpening.From, hz));
        Wall(walls, new(northOpening.To, hz), new(hx, hz));
        foreach (float x in new[] { -hx, hx })
        {
            Wall(walls, new(x, -hz), new(x, sideOpening.From));
            Wall(walls, new(x, sideOpening.To), new(x, hz));
        }

        var pillars = Group(t, "Pillars", Vector3.Zero).Transform;
        foreach (float x in new[] { -hx, hx })
            foreach (float z in new[] { -hz, sideOpening.From, sideOpening.To, hz })
                Pillar(pillars, x, z, look.roofHeight);
        foreach (float x in new[] { southOpening.From, southOpening.To }) Pillar(pillars, x, -hz, look.roofHeight);
        foreach (float x in new[] { northOpening.From, northOpening.To }) Pillar(pillars, x, hz, look.roofHeight);

        var roof = Group(t, "Roof", new(0, look.roofHeight, 0)).Transform;
        SeeThrough(Box(roof, Palette.Wood, new(0, 0.15f, -hz), new(2 * hx + 0.4f, 0.3f, 0.3f), name: "Beam"));
        SeeThrough(Box(roof, Palette.Wood, new(0, 0.15f, hz), new(2 * hx + 0.4f, 0.3f, 0.3f), name: "Beam"));
        SeeThrough(Box(roof, Palette.Wood, new(-hx, 0.15f, 0), new(0.3f, 0.3f, 2 * hz + 0.4f), name: "Beam"));
        SeeThrough(Box(roof, Palette.Wood, new(hx, 0.15f, 0), new(0.3f, 0.3f, 2 * hz + 0.4f), name: "Beam"));
        // No rafters: the camera looks down through the roof, so only the edges carry anything. A striped
        // valance hangs on every side but the north one, which is nearest the camera.
        if (look.valanceDrop > 0f) Valance(roof, hx, hz, look.valanceDrop);

        // The sign stands on the ground beside the customers' entrance, facing the camera: up on the roof's
        // south edge it would hide the plaza from a camera that looks south.
        Sign(Group(t, "Sign", SignSpot(area, look)).Transform);
        foreach (var at in PlanterSpots(area, look))
            Decor.Planter(t, at, 0f);
        return hall;
    }

    private static void Valance(Transform roof, float hx, float hz, float drop)
    {
        const int Stripes = 8;
        float stripe = 2 * hx / Stripes;
        for (int i = 0; i < Stripes; i++)
            SeeThrough(Box(roof, i % 2 == 0 ? Palette.Red : Palette.Paint, new(-hx + stripe * (i + 0.5f), -drop * 0.5f, -hz - 0.2f), new(stripe, drop, 0.06f), name: "Valance"));
        float sideStripe = 2 * hz / 6;
        foreach (float x in new[] { -hx - 0.2f, hx + 0.2f })
            for (int i = 0; i < 6; i++)
                SeeThrough(Box(roof, i % 2 == 0 ? Palette.Paint : Palette.Red, new(x, -drop * 0.5f, -hz + sideStripe * (i + 0.5f)), new(0.06f, drop, sideStripe), name: "Valance"));
    }

    private static void Wall(Transform walls, Vector2 from, Vector2 to)
    {
        var mid = (from + to) * 0.5f;
        var d = Vector2.Abs(to - from);
        var size = new Vector3(d.X + WallThickness, WallHeight, d.Y + WallThickness);
        SeeThrough(Solid(Box(walls, Palette.Paint, new(mid.X, WallHeight * 0.5f, mid.Y), size, name: "Wall")));
        SeeThrough(Box(walls, Palette.Wood, new(mid.X, WallHeight + 0.04f, mid.Y), size with { X = size.X + 0.08f, Y = 0.08f, Z = size.Z + 0.08f }, name: "Wall cap"));
    }

    private static void Pillar(Transform pillars, float x, float z, float height)
    {
        SeeThrough(Solid(Cylinder(pillars, Palette.Wood, new(x, height * 0.5f, z), new(0.4f, height, 0.4f), name: "Pillar")));
        Box(pillars, Palette.Stone, new(x, 0.15f, z), new(0.6f, 0.3f, 0.6f), name: "Pillar foot");
    }

    /// <summary>A board on two posts with a tomato and a cob of corn that show from both sides.</summary>
    private static void Sign(Transform sign)
    {
        Solid(Box(sign, Palette.Wood, new(-1.5f, 0.8f, 0), new(0.14f, 1.6f, 0.14f), name: "Post"));
        Solid(Box(sign, Palette.Wood, new(1.5f, 0.8f, 0), new(0.14f, 1.6f, 0.14f), name: "Post"));
        Box(sign, Palette.Blue, new(0, 1.9f, 0), new(SignWidth, 0.9f, 0.16f), name: "Board");
        Box(sign, Palette.Paint, new(0.1f, 1.9f, 0), new(1.7f, 0.26f, 0.22f), name: "Name plate");
        Sphere(sign, Palette.Red, new(-1.3f, 1.9f, 0), new(0.55f), name: "Tomato");
        Cone(sign, Palette.LightLeaves, new(-1.3f, 2.2f, 0), new(0.26f, 0.16f, 0.26f), name: "Stalk");
        Capsule(sign, Palette.Yellow, new(1.35f, 1.9f, 0), new(0.32f, 0.28f, 0.32f), new(0, 0, 20f), name: "Corn");
        Cone(sign, Palette.LightLeaves, new(1.25f, 1.62f, 0), new(0.3f, 0.3f, 0.3f), new(0, 0, 20f), name: "Husk");
    }
}
