namespace Croptown.Game.Content.Data;

/// <summary>The authored sectors of the fortune wheel, in wheel order.</summary>
public sealed class WheelSectorData
{
    public const string FileName = "wheel-sectors.json";

    public List<WheelSectorEntry> sectors = new();

    public static WheelSectorData Load() => Parse(ContentData.Text(FileName));

    /// <summary>Reads wheel data that must be whole; data with faults is refused with all of them.</summary>
    public static WheelSectorData Parse(string json)
    {
        var problems = new ContentProblems();
        var data = Read(json, problems);
        problems.ThrowIfAny();
        return data!;
    }

    /// <summary>
    /// Reads wheel data, adding every fault to <paramref name="problems"/>: each of the prizes 1 to 8 may stand
    /// once (a label shows one amount each), weights are 0 or more and each wheel can land somewhere.
    /// </summary>
    public static WheelSectorData? Read(string json, ContentProblems problems)
    {
        var data = ContentData.TryParse<WheelSectorData>(json, FileName, problems);
        if (data is null) return null;
        data.sectors ??= new();
        data.sectors.RemoveAll(s => s is null);
        if (data.sectors.Count == 0) problems.Add(FileName, "", "there are no sectors; the wheel cannot land anywhere");
        var seen = new HashSet<int>();
        for (int i = 0; i < data.sectors.Count; i++)
        {
            var s = data.sectors[i];
            string at = $"sector {i + 1}";
            if (s.prize is < 1 or > 8) problems.Add(FileName, at, $"its prize {s.prize} is none of 1 to 8");
            else if (!seen.Add(s.prize)) problems.Add(FileName, at, $"its prize {s.prize} stands on another sector too");
            if (!ContentData.AtLeast(s.probability, 0f)) problems.Add(FileName, at, $"its probability {s.probability} must be 0 or more");
            if (!ContentData.AtLeast(s.welcomeProbability, 0f)) problems.Add(FileName, at, $"its welcomeProbability {s.welcomeProbability} must be 0 or more");
            if (!ContentData.IsColour(s.colour)) problems.Add(FileName, at, $"its colour '{s.colour}' is no hex colour (#RRGGBB or #RRGGBBAA)");
        }
        if (data.sectors.Count > 0 && !(data.sectors.Sum(s => s.probability) > 0f)) problems.Add(FileName, "", "no sector has a probability above 0; the wheel cannot land anywhere");
        if (data.sectors.Count > 0 && !(data.sectors.Sum(s => s.welcomeProbability) > 0f)) problems.Add(FileName, "", "no sector has a welcomeProbability above 0; the welcome wheel cannot land anywhere");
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
