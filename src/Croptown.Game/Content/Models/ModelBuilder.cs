using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Content.Models;

/// <summary>Composes low-poly models: each part is a child object with one primitive mesh in a flat colour.</summary>
public static class ModelBuilder
{
    /// <summary>Adds a part under <paramref name="parent"/> at a local position, size (local scale) and rotation in degrees.</summary>
    public static GameObject Part(Transform parent, string name, MeshKind mesh, Colour colour, Vector3 position, Vector3 size, Vector3 euler = default)
    {
        var part = parent.GameObject.World.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        part.Transform.LocalEulerAngles = euler;
        var renderer = part.AddBehaviour<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Colour = colour;
        return part;
    }
}
