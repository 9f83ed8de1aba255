using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A box that agents walk around, for scenery that has no solid collider. <see cref="Center"/> and
/// <see cref="Size"/> mean what they mean on a box collider. The navigation grid reads it when it bakes.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
}
