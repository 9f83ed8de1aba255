namespace Croptown.Engine;

/// <summary>
/// A fingerprint of the run's state in named parts, taken every <see cref="EveryFrames"/> frames by a
/// recording and compared by its replay; the first part that differs says where the runs went apart.
/// The engine's own parts come first (clock, chance, objects, their places, the store but its
/// secrets); whoever knows more adds parts of their own.
/// </summary>
public sealed class StateChecksum
{
    /// <summary>Five seconds at 60 frames a second.</summary>
    public const int EveryFrames = 300;

    private readonly List<(string Name, Func<ulong> Take)> parts = new();

    /// <param name="secrets">Store keys left out: secrets a recording does not carry, which the replay makes anew.</param>
    public StateChecksum(World world, IReadOnlySet<string>? secrets = null)
    {
        secrets ??= new HashSet<string>();
        Add("clock", () => new Fnv().Add(world.Time.FrameCount).Add(world.Time.SinceStart).Add(world.Time.RealSinceStart).Add(world.Time.Scale).Value);
        Add("chance", () => new Fnv().Add(world.Random.Seed).Add(world.Random.Draws).Value);
        Add("objects", () =>
        {
            var h = new Fnv();
            foreach (var o in world.Registry.Objects)
                if (!o.IsDestroyed) h = h.Add(o.Id).Add(o.Name).Add(o.ActiveSelf);
            return h.Value;
        });
        Add("places", () =>
        {
            var h = new Fnv();
            foreach (var o in world.Registry.Objects)
            {
                if (o.IsDestroyed) continue;
                var t = o.Transform;
                h = h.Add(t.LocalPosition.X).Add(t.LocalPosition.Y).Add(t.LocalPosition.Z)
                    .Add(t.LocalRotation.X).Add(t.LocalRotation.Y).Add(t.LocalRotation.Z).Add(t.LocalRotation.W);
            }
            return h.Value;
        });
        Add("store", () =>
        {
            var store = world.Store;
            var h = new Fnv();
            foreach (var key in store.Keys.Order(StringComparer.Ordinal))
                if (!secrets.Contains(key)) h = h.Add(key).Add(store.GetInt(key)).Add(store.GetFloat(key)).Add(store.GetString(key));
            return h.Value;
        });
    }

    public IReadOnlyList<string> Names => parts.Select(p => p.Name).ToList();

    public void Add(string name, Func<ulong> take) => parts.Add((name, take));

    public ulong[] Take()
    {
        var values = new ulong[parts.Count];
        for (int i = 0; i < parts.Count; i++) values[i] = parts[i].Take();
        return values;
    }
}

/// <summary>FNV-1a, 64 bits: quick, and the same on every machine and run (unlike <see cref="HashCode"/>).</summary>
public readonly struct Fnv
{
    private const ulong Prime = 1099511628211UL;

    public Fnv() => Value = 14695981039346656037UL;
    private Fnv(ulong value) => Value = value;

    public ulong Value { get; }

    public Fnv Add(ulong v)
    {
        ulong h = Value;
        for (int i = 0; i < 8; i++, v >>= 8) h = (h ^ (v & 0xff)) * Prime;
        return new Fnv(h);
    }

    public Fnv Add(long v) => Add((ulong)v);
    public Fnv Add(int v) => Add((ulong)(uint)v);
    public Fnv Add(bool v) => Add(v ? 1UL : 0UL);
    public Fnv Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));
    public Fnv Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public Fnv Add(string s)
    {
        var h = Add(s.Length);
        foreach (char c in s) h = h.Add((int)c);
        return h;
    }
}
