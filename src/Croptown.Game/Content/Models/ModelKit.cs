using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;

namespace Croptown.Game.Content.Models;

/// <summary>
/// Builds low-poly models as short lists of parts. A part is a child object with one unit primitive mesh
/// in a flat colour, placed by its local position, size (its local scale, in metres) and Euler angles
/// (degrees). Hang parts from a <see cref="Model"/> root or a <see cref="Group"/>, never from another
/// part, whose size they would inherit as scale. With <c>using static Croptown.Game.Content.Models.ModelKit;</c>
/// a model reads as its list of parts:
/// <code>
/// var tree = Model(world, "Tree", parent, at).Transform;
/// Cylinder(tree, Palette.Bark, new(0, 0.6f, 0), new(0.35f, 1.2f, 0.35f));
/// Cone(tree, Palette.Leaves, new(0, 2f, 0), new(1.8f, 2.4f, 1.8f));
/// Solid(tree, new(0, 1, 0), new(0.6f, 2, 0.6f));
/// </code>
/// </summary>
public static class ModelKit
{
    private static readonly string[] MeshNames = Enum.GetNames<MeshKind>();

    /// <summary>An empty root for a model, placed in the world (or under <paramref name="parent"/>), turned by <paramref name="yaw"/> degrees and scaled evenly.</summary>
    public static GameObject Model(World world, string name, Transform? parent, Vector3 position, float yaw = 0f, float scale = 1f)
    {
        var root = world.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        root.Transform.LocalScale = new Vector3(scale);
        return root;
    }

    /// <summary>An empty child at unit scale that holds parts which move together, such as a wheel or the sails of a mill.</summary>
    public static GameObject Group(Transform parent, string name, Vector3 position, Vector3 euler = default)
    {
        var group = parent.GameObject.World.CreateObject(name, parent);
        group.Transform.LocalPosition = position;
        group.Transform.LocalEulerAngles = euler;
        return group;
    }

    /// <summary>Height of painted floor marks: above the shop floor's tiles, below anything that stands.</summary>
    public const float MarkHeight = 0.055f;
    private const float MarkLine = 0.07f;

    /// <summary>
    /// A painted outline of <paramref name="size"/> (x by z) on the floor round <paramref name="centre"/>:
    /// where somebody stands to work or queue. Four thin strips in the marking colour, so every mark
    /// draws in one batch; flat, so it casts no shadow.
    /// </summary>
    public static GameObject FloorMark(Transform parent, Vector3 centre, Vector2 size)
    {
        var mark = Group(parent, "Floor mark", centre with { Y = MarkHeight });
        var t = mark.Transform;
        float hx = size.X * 0.5f - MarkLine * 0.5f, hz = size.Y * 0.5f - MarkLine * 0.5f;
        Box(t, Palette.Marking, new(0, 0, hz), new(size.X, 0.01f, MarkLine), name: "Edge");
        Box(t, Palette.Marking, new(0, 0, -hz), new(size.X, 0.01f, MarkLine), name: "Edge");
        Box(t, Palette.Marking, new(hx, 0, 0), new(MarkLine, 0.01f, size.Y - 2 * MarkLine), name: "Edge");
        Box(t, Palette.Marking, new(-hx, 0, 0), new(MarkLine, 0.01f, size.Y - 2 * MarkLine), name: "Edge");
        return mark;
    }

    /// <summary>A part of any mesh; named after the mesh unless a name is given.</summary>
    public static GameObject Part(Transform parent, MeshKind mesh, Colour colour, Vector3 position, Vector3 size, Vector3 euler = default, string? name = null)
    {
        var part = parent.GameObject.World.CreateObject(name ?? MeshNames[(int)mesh], parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        part.Transform.LocalEulerAngles = euler;
        var renderer = part.AddBehaviour<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Colour = colour;
        return part;
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="position"/>.</summary>
    public static GameObject Box(Transform parent, Colour colour, Vector3 position, Vector3 size, Vector3 euler = default, string? name = null) =>
        Part(parent, MeshKind.Box, colour, position, size, euler, name);

    /// <summary>An upright cylinder: size x and z are its diameters, y its height.</summary>
    public static GameObject Cylinder(Transform parent, Colour colour, Vector3 position, Vector3 size, Vector3 euler = default, string? name = null) =>
        Part(parent, MeshKind.Cylinder, colour, position, size, euler, name);

    /// <summary>A sphere, or an ellipsoid with an uneven size.</summary>
    public static GameObject Sphere(Transform parent, Colour colour, Vector3 position, Vector3 size, Vector3 euler = default, string? name = null) =>
        Part(parent, MeshKind.Sphere, colour, position, size, euler, name);

    /// <summary>A cone standing on its base: size x and z are the base diameters, y the height.</summary>
    public static GameObject Cone(Transform parent, Colour colour, Vector3 position, Vector3 size, Vector3 euler = default, string? name = null) =>
        Part(parent, MeshKind.Cone, colour, position, size, euler, name);

    /// <summary>An upright capsule: its height is twice size y, ends included.</summary>
    public static GameObject Capsule(Transform parent, Colour colour, Vector3 position, Vector3 size, Vector3 euler = default, string? name = null) =>
        Part(parent, MeshKind.Capsule, colour, position, size, euler, name);

    /// <summary>A flat rectangle facing up: size x by size z.</summary>
    public static GameObject Plane(Transform parent, Colour colour, Vector3 position, Vector3 size, Vector3 euler = default, string? name = null) =>
        Part(parent, MeshKind.Plane, colour, position, size, euler, name);

    /// <summary>
    /// Lays a soft shadow on the ground under <paramref name="obj"/>, <paramref name="radius"/> about its
    /// footprint; <paramref name="onlyInMotion"/> for things that cast it only while they fly, such as goods.
    /// </summary>
    public static BlobShadow Shadow(GameObject obj, float radius, bool onlyInMotion = false) =>
        obj.AddBehaviour(new BlobShadow { Radius = radius, OnlyInMotion = onlyInMotion });

    /// <summary>Lets the camera see through <paramref name="obj"/> (its mesh and its parts) while it hides the player or the pad on sale.</summary>
    public static GameObject SeeThrough(GameObject obj)
    {
        obj.AddBehaviour<Occluder>();
        return obj;
    }

    /// <summary>Makes a part solid with a box that fits its mesh's bounds; returns the part.</summary>
    public static GameObject Solid(GameObject part)
    {
        var collider = part.AddBehaviour<BoxCollider>();
        if (part.GetBehaviour<MeshRenderer>() is { Mesh: MeshKind.Capsule }) collider.Size = new Vector3(1f, 2f, 1f);
        return part;
    }

    /// <summary>Makes a model solid with one box in its local space, for a shape that several parts make up.</summary>
    public static BoxCollider Solid(Transform model, Vector3 centre, Vector3 size)
    {
        var collider = model.GameObject.AddBehaviour<BoxCollider>();
        collider.Center = centre;
        collider.Size = size;
        return collider;
    }

    /// <summary>An invisible solid box, such as the edge of the world.</summary>
    public static GameObject Barrier(Transform parent, string name, Vector3 position, Vector3 size)
    {
        var barrier = Group(parent, name, position);
        Solid(barrier.Transform, Vector3.Zero, size);
        return barrier;
    }
}
