using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Data;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Models;

/// <summary>
/// What an area's upgrades add beside it, one piece per upgrade level: a field gets a scarecrow, then
/// a water barrel; a pen a stack of hay bales, then a drinking trough; a machine a pile of crates, then
/// a second tank that makes it look bigger. Placed in the area's own space, clear of its soil, fence
/// and pad, with nothing solid, so walkers are not hindered.
/// </summary>
public static class UpgradeModels
{
    private static readonly Colour Straw = Palette.Hay;
    private static readonly Colour Shirt = Palette.Blue;
    private static readonly Colour Crate = Palette.Wood;

    /// <summary>The two pieces for an area of <paramref name="kind"/>, as children of <paramref name="area"/>.</summary>
    public static GameObject[] For(UnlockKind kind, Transform area) => kind switch
    {
        UnlockKind.Field => new[] { Scarecrow(area, new Vector3(-1.5f, 0f, 2.1f)), Barrel(area, new Vector3(1.5f, 0f, 2.1f)) },
        UnlockKind.Pen => new[] { HayBales(area, new Vector3(3.2f, 0f, -1f)), Trough(area, new Vector3(3.2f, 0f, 1.1f)) },
        _ => new[] { Crates(area, new Vector3(-2f, 0f, 0.2f)), Tank(area, new Vector3(0.6f, 0f, -1.6f)) },
    };

    private static GameObject Scarecrow(Transform area, Vector3 at)
    {
        var g = Group(area, "Scarecrow", at).Transform;
        Cylinder(g, Palette.Bark, new(0, 0.8f, 0), new(0.1f, 1.6f, 0.1f), name: "Post");
        Cylinder(g, Palette.Bark, new(0, 1.25f, 0), new(0.08f, 1.1f, 0.08f), new(0, 0, 90f), "Arms");
        Box(g, Shirt, new(0, 1.1f, 0), new(0.5f, 0.55f, 0.25f), name: "Shirt");
        Sphere(g, Straw, new(0, 1.55f, 0), new(0.34f, 0.34f, 0.34f), name: "Head");
        Cone(g, Palette.Red, new(0, 1.8f, 0), new(0.5f, 0.25f, 0.5f), name: "Hat");
        return g.GameObject;
    }

    private static GameObject Barrel(Transform area, Vector3 at)
    {
        var g = Group(area, "Water barrel", at).Transform;
        Cylinder(g, Palette.Wood, new(0, 0.45f, 0), new(0.7f, 0.9f, 0.7f), name: "Barrel");
        Cylinder(g, Palette.Metal, new(0, 0.25f, 0), new(0.72f, 0.06f, 0.72f), name: "Hoop");
        Cylinder(g, Palette.Metal, new(0, 0.7f, 0), new(0.72f, 0.06f, 0.72f), name: "Hoop");
        Cylinder(g, Palette.Water, new(0, 0.91f, 0), new(0.6f, 0.02f, 0.6f), name: "Water");
        return g.GameObject;
    }

    private static GameObject HayBales(Transform area, Vector3 at)
    {
        var g = Group(area, "Hay bales", at).Transform;
        Box(g, Straw, new(-0.35f, 0.25f, 0), new(0.65f, 0.5f, 0.9f), name: "Bale");
        Box(g, Straw, new(0.35f, 0.25f, 0), new(0.65f, 0.5f, 0.9f), name: "Bale");
        Box(g, Straw, new(0, 0.75f, 0), new(0.65f, 0.5f, 0.9f), name: "Bale");
        return g.GameObject;
    }

    private static GameObject Trough(Transform area, Vector3 at)
    {
        var g = Group(area, "Trough", at).Transform;
        Box(g, Palette.Wood, new(0, 0.25f, 0), new(0.6f, 0.5f, 1.4f), name: "Trough");
        Box(g, Palette.Water, new(0, 0.47f, 0), new(0.45f, 0.04f, 1.25f), name: "Water");
        return g.GameObject;
    }

    private static GameObject Crates(Transform area, Vector3 at)
    {
        var g = Group(area, "Crates", at).Transform;
        Box(g, Crate, new(0, 0.3f, -0.35f), new(0.6f, 0.6f, 0.6f), name: "Crate");
        Box(g, Crate, new(0, 0.3f, 0.35f), new(0.6f, 0.6f, 0.6f), name: "Crate");
        Box(g, Palette.Bark, new(0, 0.9f, 0), new(0.6f, 0.6f, 0.6f), new(0, 20f, 0), "Crate");
        return g.GameObject;
    }

    private static GameObject Tank(Transform area, Vector3 at)
    {
        var g = Group(area, "Second tank", at).Transform;
        Cylinder(g, Palette.Metal, new(0, 1f, 0), new(0.9f, 2f, 0.9f), name: "Tank");
        Sphere(g, Palette.Metal, new(0, 2f, 0), new(0.9f, 0.5f, 0.9f), name: "Dome");
        Cylinder(g, Palette.Red, new(0, 1.2f, 0), new(0.92f, 0.12f, 0.92f), name: "Band");
        return g.GameObject;
    }
}
