using System.Numerics;
using Croptown.Game.Content.Data;

namespace Croptown.Game.Content.Scenes;

/// <summary>A rectangle on the ground, in metres along x and z.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static GroundRect Around(float x, float z, float halfSize) => new(x - halfSize, z - halfSize, x + halfSize, z + halfSize);

    public Vector3 Centre => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);
    public Vector2 Size => new(MaxX - MinX, MaxZ - MinZ);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public bool Overlaps(GroundRect other) => MinX < other.MaxX && other.MinX < MaxX && MinZ < other.MaxZ && other.MinZ < MaxZ;
    public GroundRect Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);
}

/// <summary>
/// Where the parts of the map lie (north is +z). The market hall stands in the middle, fields lie to the
/// north, pens to the east, machines to the west, the road runs east–west in the south. The unlock
/// spots of the unlock order sit in the gaps the scenery leaves free.
/// </summary>
public static class MapLayout
{
    /// <summary>Where anyone can walk; invisible barriers stand just outside it.</summary>
    public static readonly GroundRect Playable = new(-35f, -22f, 35f, 32f);

    /// <summary>The market hall's floor, walls on its edges.</summary>
    public static readonly GroundRect Market = new(-12f, -8f, 12f, 8f);

    /// <summary>The crop fields and their plots, fenced on the west, north and east.</summary>
    public static readonly GroundRect Fields = new(-19f, 12f, 19f, 29f);

    public const float RoadZ = -15f;
    public const float RoadWidth = 4f;

    /// <summary>The truck's lay-by on the south side of the road.</summary>
    public static readonly GroundRect ParkingBay = new(7.5f, -19.7f, 15.5f, -17f);

    public static readonly Vector3 Center = new(0f, 0f, 0.5f);
    /// <summary>Where the first customer of the starting checkout's line stands; the line runs south from here.</summary>
    public static readonly Vector3 QueueStart = new(0f, 0f, -6f);
    public static readonly Vector3 TruckParking = new(11.5f, 0f, -18.35f);
    public static readonly Vector3 CollectionPoint = new(18f, 0f, -18.4f);

    /// <summary>Customers appear on the road this far east and west of the middle...</summary>
    public const float SpawnX = 31f;
    /// <summary>...and vanish into the exits further out, so nobody spawns inside an exit.</summary>
    public const float ExitX = 33.8f;
    public const float StreetZ = -14.2f;

    /// <summary>
    /// Half the side of the square around an unlock spot that the scenery leaves free for what the
    /// spot reveals: fields, plots and pens may use 8 × 8 m, machines 7 × 7 m, prestige pieces
    /// 5 × 5 m, pads of shelves, workers and checkouts 3 × 3 m.
    /// </summary>
    public static float Clearance(UnlockKind kind) => kind switch
    {
        UnlockKind.Field or UnlockKind.Plot or UnlockKind.Pen => 4f,
        UnlockKind.Machine => 3.5f,
        UnlockKind.Prestige => 2.5f,
        _ => 1.5f,
    };
}
