using System.Numerics;
using Croptown.Engine;
using static Croptown.Game.Content.Models.ModelKit;

namespace Croptown.Game.Content.Models;

/// <summary>
/// The show pieces bought at the end of the unlock order. Each builder returns the model's root, solid at
/// its base. Fronts face local +z, the side the camera sees while the root is left unturned.
/// </summary>
public static class PrestigeModels
{
    /// <summary>Name of the windmill's child that holds the sails; turn it about its local z axis.</summary>
    public const string SailsName = "Sails";

    /// <summary>A round stone fountain with a bowl on a column, 3.4 m across.</summary>
    public static GameObject Fountain(World world, Transform? parent, Vector3 position = default)
    {
        var fountain = Model(world, "Fountain", parent, position);
        var t = fountain.Transform;
        Cylinder(t, Palette.Stone, new(0, 0.25f, 0), new(3.4f, 0.5f, 3.4f), name: "Basin");
        Cylinder(t, Palette.Water, new(0, 0.46f, 0), new(3f, 0.1f, 3f), name: "Pool");
        Cylinder(t, Palette.Stone, new(0, 0.95f, 0), new(0.45f, 1.1f, 0.45f), name: "Column");
        Cylinder(t, Palette.Stone, new(0, 1.55f, 0), new(1.4f, 0.22f, 1.4f), name: "Bowl");
        Cylinder(t, Palette.Water, new(0, 1.67f, 0), new(1.2f, 0.05f, 1.2f), name: "Bowl water");
        Cone(t, Palette.Water, new(0, 2f, 0), new(0.35f, 0.7f, 0.35f), name: "Jet");
        Sphere(t, Palette.Water, new(0, 2.35f, 0), new(0.3f), name: "Spray");
        Solid(t, new(0, 0.5f, 0), new(3.2f, 1f, 3.2f));
        return fountain;
    }

    /// <summary>
    /// A white windmill with a red cap, its sails on the north face (towards the camera). The sails are the
    /// child named <see cref="SailsName"/>, returned in <paramref name="sails"/>, pivoting on the hub:
    /// spinning it about its local z axis turns them in place.
    /// </summary>
    public static GameObject Windmill(World world, Transform? parent, out Transform sails, Vector3 position = default)
    {
        var mill = Model(world, "Windmill", parent, position);
        var t = mill.Transform;
        Cylinder(t, Palette.Paint, new(0, 1.6f, 0), new(3f, 3.2f, 3f), name: "Tower");
        Cylinder(t, Palette.Paint, new(0, 4.3f, 0), new(2.4f, 2.2f, 2.4f), name: "Tower top");
        Cone(t, Palette.Red, new(0, 6.2f, 0), new(2.9f, 1.8f, 2.9f), name: "Cap");
        Box(t, Palette.Bark, new(0, 0.75f, 1.45f), new(0.9f, 1.5f, 0.2f), name: "Door");
        Box(t, Palette.Blue, new(0, 3.9f, 1.18f), new(0.6f, 0.6f, 0.12f), name: "Window");
        Solid(t, new(0, 1.6f, 0), new(3f, 3.2f, 3f));

        sails = Group(t, SailsName, new(0, 5.2f, 1.6f)).Transform;
        Cylinder(sails, Palette.Metal, Vector3.Zero, new(0.5f, 0.5f, 0.5f), new(90f, 0, 0), name: "Hub");
        Box(sails, Palette.Wood, new(0, 0, 0.1f), new(0.16f, 7.2f, 0.08f), name: "Arm");
        Box(sails, Palette.Wood, new(0, 0, 0.1f), new(7.2f, 0.16f, 0.08f), name: "Arm");
        for (int i = 0; i < 4; i++)
        {
            float angle = i * 90f;
            // Each cloth sits beside its arm, from near the hub to near the tip.
            var offset = Vector3.Transform(new Vector3(0.45f, 2.1f, 0.14f), Rotation.Euler(0, 0, angle));
            Box(sails, Palette.Paint, offset, new(0.75f, 2.8f, 0.04f), new(0, 0, angle), name: "Cloth");
        }
        return mill;
    }

    /// <summary>A golden farmer raising a golden cob of corn, on a stone plinth 2.2 m square.</summary>
    public static GameObject GoldenStatue(World world, Transform? parent, Vector3 position = default)
    {
        var statue = Model(world, "Golden statue", parent, position);
        var t = statue.Transform;
        Box(t, Palette.Stone, new(0, 0.5f, 0), new(2.2f, 1f, 2.2f), name: "Plinth");
        Box(t, Palette.Stone, new(0, 1.08f, 0), new(1.8f, 0.16f, 1.8f), name: "Plinth top");
        Capsule(t, Palette.Gold, new(-0.2f, 1.6f, 0), new(0.3f, 0.38f, 0.3f), name: "Leg");
        Capsule(t, Palette.Gold, new(0.2f, 1.6f, 0), new(0.3f, 0.38f, 0.3f), name: "Leg");
        Capsule(t, Palette.Gold, new(0, 2.35f, 0), new(0.8f, 0.5f, 0.6f), name: "Body");
        Sphere(t, Palette.Gold, new(0, 3.1f, 0), new(0.6f), name: "Head");
        Cylinder(t, Palette.Gold, new(0, 3.35f, 0), new(1f, 0.05f, 1f), name: "Hat brim");
        Cone(t, Palette.Gold, new(0, 3.52f, 0), new(0.5f, 0.32f, 0.5f), name: "Hat top");
        Capsule(t, Palette.Gold, new(0.55f, 2.85f, 0), new(0.2f, 0.4f, 0.2f), new(0, 0, -25f), name: "Raised arm");
        Capsule(t, Palette.Gold, new(0.75f, 3.55f, 0), new(0.3f, 0.3f, 0.3f), new(0, 0, -10f), name: "Corn");
        Capsule(t, Palette.Gold, new(-0.48f, 2.3f, 0), new(0.2f, 0.35f, 0.2f), new(0, 0, 12f), name: "Arm");
        Solid(t, new(0, 0.6f, 0), new(2.2f, 1.2f, 2.2f));
        return statue;
    }
}
