using System.Numerics;

namespace Croptown.Engine;

/// <summary>The run's one source of chance; one seed makes a headless run repeat exactly.</summary>
public sealed class GameRandom
{
    private Random source;

    public GameRandom(int seed)
    {
        Seed = seed;
        source = new Random(seed);
    }

    /// <summary>The seed the draws started from: lets a part keep a sequence of its own that the run's seed still fixes.</summary>
    public int Seed { get; private set; }

    /// <summary>Draws made since the last seeding: a replay compares it to see that chance went the same way.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        source = new Random(seed);
        Draws = 0;
    }

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        Draws++;
        return source.Next(min, maxExclusive);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        Draws++;
        // Next() spans [0, int.MaxValue); dividing by int.MaxValue - 1 reaches 1 inclusive.
        float t = source.Next() / (float)(int.MaxValue - 1);
        return min + (max - min) * Math.Min(t, 1f);
    }

    /// <summary>0 to 1 inclusive.</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A uniformly spread point inside the unit disc.</summary>
    public Vector2 InsideUnitCircle()
    {
        Draws++;
        float angle = (float)(source.NextDouble() * Math.PI * 2.0);
        float radius = MathF.Sqrt((float)source.NextDouble());
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}
