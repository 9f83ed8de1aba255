using System.Numerics;

namespace Croptown.Engine;

/// <summary>The world's axes, named for what they mean in a left-handed, y-up world.</summary>
public static class Axis
{
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
}
