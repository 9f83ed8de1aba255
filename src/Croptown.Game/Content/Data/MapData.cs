using System.Numerics;
using System.Text.Json.Serialization;

namespace Croptown.Game.Content.Data;

/// <summary>A rectangle on the ground, in metres along x and z.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static GroundRect Around(float x, float z, float halfSize) => new(x - halfSize, z - halfSize, x + halfSize, z + halfSize);

    public Vector3 Centre => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);
    public Vector2 Size => new(MaxX - MinX, MaxZ - MinZ);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public bool Contains(Vector3 p) => Contains(p.X, p.Z);
    public bool Overlaps(GroundRect other) => MinX < other.MaxX && other.MinX < MaxX && MinZ < other.MaxZ && other.MinZ < MaxZ;
    public GroundRect Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

    public override string ToString() => $"x {MinX} to {MaxX} and z {MinZ} to {MaxZ}";
}

/// <summary>
/// The authored map (north is +z): its ground, the market hall's floor, the road, the fences and props, where
/// nature may not grow, and the points the game places people by. Rectangles are [minX, minZ, maxX, maxZ] and
/// points [x, z], in metres.
/// </summary>
public sealed class MapData
{
    public const string FileName = "map.json";

    /// <summary>Where anyone can walk; invisible barriers stand just outside it.</summary>
    public float[] playable = [];
    /// <summary>The ring outside the playable ground that nature fills to the camera's edges.</summary>
    public float[] outskirts = [];
    /// <summary>The market hall's floor, walls on its edges.</summary>
    public float[] market = [];
    /// <summary>The openings in the hall's walls, each a range [from, to] along its side in metres from the hall's middle.</summary>
    public MarketOpenings marketOpenings = new();
    /// <summary>The road's middle line (z) and its width; it runs east–west across the whole map.</summary>
    public float roadZ;
    public float roadWidth;
    /// <summary>Whether the road has kerbs, and lane marks down its middle.</summary>
    public bool kerbs = true;
    public bool laneMarks = true;
    /// <summary>The hall's look over the market floor: its roof, its valance and the planters by its entrance.</summary>
    public MapHall hall = new();
    /// <summary>The truck's lay-by on the south side of the road.</summary>
    public float[] parkingBay = [];
    /// <summary>Walkways drawn on the grass.</summary>
    public List<float[]> paths = new();
    /// <summary>Fences, each from one point to another.</summary>
    public List<MapFence> fences = new();
    /// <summary>Hand-placed props.</summary>
    public List<MapProp> props = new();
    /// <summary>Ground scattered trees, bushes, rocks and flowers leave alone, besides every unlock spot and every prop.</summary>
    public List<float[]> natureKeepOut = new();
    /// <summary>Trees, bushes, rocks and flowers scattered over the free ground, in this order (the same every run).</summary>
    public List<MapNature> nature = new();
    /// <summary>Lakes and ponds: water nobody walks into and nothing stands in.</summary>
    public List<float[]> water = new();
    /// <summary>The grass's colour in hex; empty for the meadow's usual green.</summary>
    public string groundColour = "";
    /// <summary>The signs at the road to the other farms: walking through one travels there.</summary>
    public List<MapFarmRoad> farmRoads = new();

    /// <summary>The middle of the shop floor, where waiting customers stroll.</summary>
    public float[] center = [];
    /// <summary>Where customers appear, and the exits they vanish into (each a little further out, so nobody appears inside one).</summary>
    public List<float[]> customerSpawns = new();
    public List<float[]> exits = new();
    /// <summary>Each exit's trigger, [along the road, across it] in metres; empty for 2.4 m by the road's width and 1.6 m.</summary>
    public float[] exitSize = [];
    /// <summary>Where the first customer of the starting checkout's line stands; the line runs south from here.</summary>
    public float[] queueStart = [];
    public float[] truckParking = [];
    public float[] collectionPoint = [];
    /// <summary>The shelf the market opens with: its goods (an id of goods.json) and its place.</summary>
    public MapShelf startingShelf = new();
    /// <summary>Where the player starts: in the shop, on the farm side of the checkout.</summary>
    public float[] playerStart = [];
    /// <summary>The camera relative to the character it follows at the default zoom, and its view angles in degrees.</summary>
    public float[] cameraOffset = [];
    public float[] cameraAngles = [];

    [JsonIgnore] public GroundRect Playable => Rect(playable);
    [JsonIgnore] public GroundRect Outskirts => Rect(outskirts);
    [JsonIgnore] public GroundRect Market => Rect(market);
    [JsonIgnore] public GroundRect ParkingBay => Rect(parkingBay);
    [JsonIgnore] public Vector3 Center => Point(center);
    [JsonIgnore] public Vector3 QueueStart => Point(queueStart);
    [JsonIgnore] public Vector3 TruckParking => Point(truckParking);
    [JsonIgnore] public Vector3 CollectionPoint => Point(collectionPoint);
    [JsonIgnore] public Vector3 PlayerStart => Point(playerStart);
    [JsonIgnore] public Vector2 ExitSize => exitSize is [var along, var across] ? new(along, across) : new(2.4f, roadWidth + 1.6f);
    [JsonIgnore] public Vector3 CameraOffset => new(cameraOffset[0], cameraOffset[1], cameraOffset[2]);
    [JsonIgnore] public Vector3 CameraAngles => new(cameraAngles[0], cameraAngles[1], cameraAngles[2]);

    /// <summary>Whether the playable ground is well formed, so that what stands on it can be checked against it.</summary>
    [JsonIgnore] public bool HasPlayable => IsGroundRect(playable);

    private static bool IsGroundRect(float[]? r) => r is { Length: 4 } && r.All(float.IsFinite) && r[0] < r[2] && r[1] < r[3];

    public static GroundRect Rect(float[] r) => new(r[0], r[1], r[2], r[3]);
    public static Vector3 Point(float[] p) => new(p[0], 0f, p[1]);

    public static MapData Load() => Parse(ContentData.Text(FileName));

    /// <summary>Reads a map that must be whole; a map with faults is refused with all of them.</summary>
    public static MapData Parse(string json, string fileName = FileName)
    {
        var problems = new ContentProblems();
        var data = Read(json, problems, fileName);
        problems.ThrowIfAny();
        return data!;
    }

    /// <summary>
    /// Reads a map, adding every fault of the file on its own to <paramref name="problems"/>: a shape or point that is
    /// missing or no numbers, a point off the playable ground or in a prop's way.
    /// Whether the props' models exist and the unlock spots fit on the ground is for the content check.
    /// </summary>
    public static MapData? Read(string json, ContentProblems problems, string fileName = FileName)
    {
        var data = ContentData.TryParse<MapData>(json, fileName, problems);
        if (data is null) return null;
        int before = problems.All.Count;
        void Fault(string entry, string message) => problems.Add(fileName, entry, message);

        bool IsRect(float[]? r, string name)
        {
            if (IsGroundRect(r)) return true;
            Fault(name, "must be four numbers, minX, minZ, maxX and maxZ, each max above its min");
            return false;
        }
        bool IsPoint(float[]? p, string name, int count = 2)
        {
            if (p is not null && p.Length == count && p.All(float.IsFinite)) return true;
            Fault(name, count == 2 ? "must be two numbers, x and z in metres" : $"must be {count} numbers");
            return false;
        }

        IsRect(data.playable, "playable");
        IsRect(data.outskirts, "outskirts");
        IsRect(data.market, "market");
        IsRect(data.parkingBay, "parkingBay");
        data.marketOpenings ??= new();
        if (IsGroundRect(data.market))
        {
            var half = data.Market.Size * 0.5f;
            void Opening(float[]? range, string side, float halfSide)
            {
                if (range is not { Length: 2 } || !range.All(float.IsFinite) || !(range[0] < range[1]) || range[0] < -halfSide || range[1] > halfSide)
                    Fault($"marketOpenings: {side}", $"must be two numbers, from and to, within the wall's {-halfSide} to {halfSide}");
            }
            Opening(data.marketOpenings.south, "south", half.X);
            Opening(data.marketOpenings.north, "north", half.X);
            Opening(data.marketOpenings.sides, "sides", half.Y);
        }
        data.hall ??= new();
        Hall(data.hall, Fault);
        if (!float.IsFinite(data.roadZ)) Fault("roadZ", "must be a number");
        if (!(data.roadWidth > 0f) || !float.IsFinite(data.roadWidth)) Fault("roadWidth", $"{data.roadWidth} must be above 0");
        data.paths ??= new();
        data.natureKeepOut ??= new();
        data.fences ??= new();
        data.props ??= new();
        data.nature ??= new();
        data.customerSpawns ??= new();
        data.exits ??= new();
        data.water ??= new();
        data.farmRoads ??= new();
        data.groundColour ??= "";
        for (int i = 0; i < data.water.Count; i++) IsRect(data.water[i], $"water {i + 1}");
        if (data.groundColour.Length > 0 && !ContentData.IsColour(data.groundColour))
            Fault("groundColour", $"'{data.groundColour}' is no hex colour (#RRGGBB or #RRGGBBAA)");
        for (int i = 0; i < data.farmRoads.Count; i++)
        {
            var road = data.farmRoads[i];
            if (road is null) { Fault($"farmRoad {i + 1}", "the entry is empty"); continue; }
            IsPoint(road.at, $"farmRoad {i + 1}: at");
            if (road.to < 1 || road.to > Farms.All.Count) Fault($"farmRoad {i + 1}", $"its to {road.to} is no farm; the farms run 1 to {Farms.All.Count}");
        }
        for (int i = 0; i < data.paths.Count; i++) IsRect(data.paths[i], $"path {i + 1}");
        for (int i = 0; i < data.natureKeepOut.Count; i++) IsRect(data.natureKeepOut[i], $"natureKeepOut {i + 1}");
        for (int i = 0; i < data.fences.Count; i++)
        {
            var fence = data.fences[i];
            if (fence is null) { Fault($"fence {i + 1}", "the fence is empty"); continue; }
            if (IsPoint(fence.from, $"fence {i + 1}: from") & IsPoint(fence.to, $"fence {i + 1}: to") && fence.from.SequenceEqual(fence.to))
                Fault($"fence {i + 1}", "it runs from a point to the same point");
        }
        for (int i = 0; i < data.props.Count; i++)
        {
            var prop = data.props[i];
            string at = $"prop {i + 1}";
            if (prop is null) { Fault(at, "the prop is empty"); continue; }
            prop.model ??= "";
            at += $" ({prop.model})";
            IsPoint(prop.at, at + ": at");
            if (!float.IsFinite(prop.yaw)) Fault(at, "its yaw must be a number of degrees");
            if (!ContentData.AtLeast(prop.clear, 0f)) Fault(at, $"its clear {prop.clear} must be 0 or more");
        }
        for (int i = 0; i < data.nature.Count; i++)
        {
            var kind = data.nature[i];
            string at = $"nature {i + 1}";
            if (kind is null) { Fault(at, "the entry is empty"); continue; }
            kind.model ??= "";
            kind.where ??= "";
            at += $" ({kind.model})";
            if (kind.count is < 0 or > MapNature.MaxCount) Fault(at, $"its count {kind.count} must be 0 to {MapNature.MaxCount}");
            if (!(kind.radius > 0f) || !float.IsFinite(kind.radius)) Fault(at, $"its radius {kind.radius} must be above 0");
            if (kind.size is not { Length: 2 } || !kind.size.All(float.IsFinite) || !(kind.size[0] > 0f) || kind.size[0] > kind.size[1])
                Fault(at, "its size must be two numbers above 0, the smallest and the largest");
            if (kind.where is not (MapNature.OnPlayable or MapNature.OnOutskirts))
                Fault(at, $"its where '{kind.where}' is neither {MapNature.OnPlayable} nor {MapNature.OnOutskirts}");
        }

        IsPoint(data.center, "center");
        IsPoint(data.queueStart, "queueStart");
        IsPoint(data.truckParking, "truckParking");
        IsPoint(data.collectionPoint, "collectionPoint");
        IsPoint(data.playerStart, "playerStart");
        data.startingShelf ??= new();
        IsPoint(data.startingShelf.at, "startingShelf: at");
        IsPoint(data.cameraOffset, "cameraOffset", 3);
        IsPoint(data.cameraAngles, "cameraAngles", 3);
        if (data.customerSpawns.Count == 0) Fault("customerSpawns", "there are none; no customer could come");
        if (data.exits.Count == 0) Fault("exits", "there are none; no customer could leave");
        for (int i = 0; i < data.customerSpawns.Count; i++) IsPoint(data.customerSpawns[i], $"customerSpawns {i + 1}");
        for (int i = 0; i < data.exits.Count; i++) IsPoint(data.exits[i], $"exits {i + 1}");
        data.exitSize ??= [];
        if (data.exitSize.Length > 0 && (data.exitSize.Length != 2 || !data.exitSize.All(s => s is > 0f and <= MaxExitSize)))
            Fault("exitSize", $"must be two numbers above 0 and at most {MaxExitSize}, along the road and across it");

        // The points people stand on must be walkable: on the playable ground, not inside a prop.
        if (problems.All.Count == before) Walkable(data, Fault);
        return data;
    }

    /// <summary>An exit's trigger reaches no further than this along or across the road.</summary>
    public const float MaxExitSize = 20f;

    private static void Hall(MapHall hall, Action<string, string> fault)
    {
        if (!(hall.roofHeight is >= MapHall.MinRoofHeight and <= MapHall.MaxRoofHeight))
            fault("hall: roofHeight", $"{hall.roofHeight} must be {MapHall.MinRoofHeight} to {MapHall.MaxRoofHeight} metres");
        else if (!(hall.valanceDrop >= 0f) || hall.roofHeight - hall.valanceDrop < MapHall.Headroom)
            fault("hall: valanceDrop", $"{hall.valanceDrop} must be 0 or more and leave {MapHall.Headroom} m under the roof's {hall.roofHeight}");
        if (!(hall.planterOffset >= 0f) || !float.IsFinite(hall.planterOffset))
            fault("hall: planterOffset", $"{hall.planterOffset} must be 0 or more");
        if (hall.signOffset is not { Length: 2 } || !hall.signOffset.All(float.IsFinite))
            fault("hall: signOffset", "must be two numbers, east and north of the hall's south-west corner in metres");
    }

    /// <summary>The number (from 0) of the fence that a point people stand on would stand on, or null.</summary>
    public int? OnFence(Vector2 p)
    {
        for (int i = 0; i < fences.Count; i++)
            if (FenceDistance(fences[i], p) < FenceRoom) return i;
        return null;
    }

    /// <summary>The number (from 0) of the water that <paramref name="ground"/> reaches into, or null when it stays dry.</summary>
    public int? InWater(GroundRect ground)
    {
        for (int i = 0; i < water.Count; i++)
            if (IsGroundRect(water[i]) && Rect(water[i]).Overlaps(ground)) return i;
        return null;
    }

    public int? InWater(float x, float z) => InWater(GroundRect.Around(x, z, 0.01f));

    /// <summary>How near a fence's line a point people stand on may come: the fence's own half width and a walker's.</summary>
    private const float FenceRoom = 0.5f;

    private static float FenceDistance(MapFence fence, Vector2 p)
    {
        var a = new Vector2(fence.from[0], fence.from[1]);
        var d = new Vector2(fence.to[0], fence.to[1]) - a;
        float along = Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + d * along);
    }

    private static void Walkable(MapData data, Action<string, string> fault)
    {
        var play = data.Playable;
        var points = new List<(string Name, float[] At)>
        {
            ("center", data.center), ("startingShelf", data.startingShelf.at), ("queueStart", data.queueStart), ("truckParking", data.truckParking),
            ("collectionPoint", data.collectionPoint), ("playerStart", data.playerStart),
        };
        for (int i = 0; i < data.customerSpawns.Count; i++) points.Add(($"customerSpawns {i + 1}", data.customerSpawns[i]));
        for (int i = 0; i < data.exits.Count; i++) points.Add(($"exits {i + 1}", data.exits[i]));
        for (int i = 0; i < data.farmRoads.Count; i++) points.Add(($"farmRoad {i + 1}", data.farmRoads[i].at));
        foreach (var (name, at) in points)
        {
            var p = Point(at);
            if (!play.Contains(p)) { fault(name, $"[{at[0]}, {at[1]}] is not on the playable ground, {play}"); continue; }
            if (data.InWater(p.X, p.Z) is { } lake) fault(name, $"[{at[0]}, {at[1]}] is in water {lake + 1}");
            var flat = new Vector2(p.X, p.Z);
            foreach (var prop in data.props)
                if (Vector2.Distance(new Vector2(prop.at[0], prop.at[1]), flat) < prop.clear)
                    fault(name, $"[{at[0]}, {at[1]}] stands inside the {prop.model} at [{prop.at[0]}, {prop.at[1]}]");
            if (data.OnFence(flat) is { } fence) fault(name, $"[{at[0]}, {at[1]}] stands on fence {fence + 1}");
        }
        // A customer who appeared inside an exit's trigger would be gone as soon as they came.
        var exit = data.ExitSize * 0.5f;
        for (int i = 0; i < data.customerSpawns.Count; i++)
            for (int j = 0; j < data.exits.Count; j++)
                if (MathF.Abs(data.customerSpawns[i][0] - data.exits[j][0]) < exit.X && MathF.Abs(data.customerSpawns[i][1] - data.exits[j][1]) < exit.Y)
                    fault($"customerSpawns {i + 1}", $"[{data.customerSpawns[i][0]}, {data.customerSpawns[i][1]}] is inside the trigger of exits {j + 1}");
        for (int i = 0; i < data.props.Count; i++)
            if (data.props[i] is var prop && !play.Grow(prop.clear).Contains(prop.at[0], prop.at[1]))
                fault($"prop {i + 1} ({prop.model})", $"[{prop.at[0]}, {prop.at[1]}] is off the playable ground, {play}");
    }
}

/// <summary>The market hall's openings: south for customers, north towards the fields, the sides (east and west alike) towards the pens and machines.</summary>
public sealed class MarketOpenings
{
    public float[] south = [];
    public float[] north = [];
    public float[] sides = [];
}

/// <summary>The hall's look: the roof's height, how far its striped valance hangs below it, how far either side of the middle the planters by the entrance stand and where its sign stands.</summary>
public sealed class MapHall
{
    public const float MinRoofHeight = 2.5f, MaxRoofHeight = 8f;
    /// <summary>What the valance must leave above the floor for anyone walking under it.</summary>
    public const float Headroom = 2f;

    public float roofHeight = 3.2f;
    public float valanceDrop = 0.5f;
    public float planterOffset = 10.5f;
    /// <summary>The sign's place from the hall's south-west corner, [east, north] in metres: beside the customers' entrance.</summary>
    public float[] signOffset = [0.2f, -2.6f];
}

public sealed class MapShelf
{
    public int goods = 1;
    public float[] at = [];
}

/// <summary>A sign at the road to another farm (its number, from 1) and where it stands.</summary>
public sealed class MapFarmRoad
{
    public int to;
    public float[] at = [];
}

public sealed class MapFence
{
    public float[] from = [];
    public float[] to = [];
}

/// <summary>A hand-placed prop: its model, its place, its turn in degrees and the ground round it that nature keeps clear of.</summary>
public sealed class MapProp
{
    public string model = "";
    public float[] at = [];
    public float yaw;
    public float clear = 1f;
}

/// <summary>One kind of nature the scenery scatters: how many, where (on the playable ground or the outskirts), how much room each takes and its size.</summary>
public sealed class MapNature
{
    public const string OnPlayable = "playable";
    public const string OnOutskirts = "outskirts";
    /// <summary>Each is tried up to 60 times a piece, so a map stays quick to build.</summary>
    public const int MaxCount = 500;

    public string model = "";
    public int count;
    public string where = OnPlayable;
    public float radius = 1f;
    public float[] size = [1f, 1f];

    [JsonIgnore] public bool Outskirts => where == OnOutskirts;
}
