using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Ground that agents may walk on: a rectangle of <see cref="Size"/> metres along the object's x and z,
/// centred on the object, turned and scaled with it, at the object's height. It is where an agent's
/// centre may stand; the navigation grid reads it when it bakes.
/// </summary>
public sealed class NavGround : Behaviour
{
    public Vector2 Size = new(10f, 10f);
}
