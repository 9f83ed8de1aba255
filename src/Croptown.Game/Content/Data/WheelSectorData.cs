using Croptown.Engine;

namespace Croptown.Game.Content.Data;

/// <summary>The authored sectors of the fortune wheel, in wheel order.</summary>
public sealed class WheelSectorData
{
    public const string FileName = "wheel-sectors.json";

    public List<WheelSectorEntry> sectors = new();

    public static WheelSectorData Load() => Checked(ContentData.Read<WheelSectorData>(FileName));

    /// <summary>Weights below 0 count as 0, and prize codes outside 1 to 8 (which pay a free spin) or twice on one wheel are reported.</summary>
    public static WheelSectorData Checked(WheelSectorData data)
    {
        if (data.sectors.Count == 0) Log.Warning($"{FileName} has no sectors; the wheel cannot land anywhere.");
        var seen = new HashSet<int>();
        for (int i = 0; i < data.sectors.Count; i++)
        {
            var s = data.sectors[i];
            if (s.prize is < 1 or > 8) Log.Warning($"Sector {i} of {FileName} has prize {s.prize}, which pays a free spin.");
            else if (!seen.Add(s.prize)) Log.Warning($"Sector {i} of {FileName} repeats prize {s.prize}; only one of them shows its amount.");
            if (s.probability < 0f || s.welcomeProbability < 0f)
            {
                Log.Warning($"Sector {i} of {FileName} has a negative weight; it counts as 0.");
                s.probability = Math.Max(0f, s.probability);
                s.welcomeProbability = Math.Max(0f, s.welcomeProbability);
            }
        }
        return data;
    }
}

public sealed class WheelSectorEntry
{
    /// <summary>Prize code 1 to 8.</summary>
    public int prize;
    /// <summary>Weight in the ordinary wheel's draw.</summary>
    public float probability = 100f;
    /// <summary>Weight in the welcome wheel's draw.</summary>
    public float welcomeProbability;
    public string colour = "#FFFFFF";
}
