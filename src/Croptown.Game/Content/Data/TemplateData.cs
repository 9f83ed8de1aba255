using System.Reflection;
using System.Text.Json;
using Croptown.Game.Agents;
using Croptown.Game.Content.Prefabs;

namespace Croptown.Game.Content.Data;

/// <summary>
/// The numbers a designer tunes on the object templates: production times, capacities, walking speeds and the
/// truck's drive. One section per template; every section and every number must be there, so a file never
/// quietly falls back on a number nobody wrote.
/// </summary>
public sealed class TemplateData
{
    public const string FileName = "templates.json";

    /// <summary>Seconds of the longest phase any spot may take: an hour.</summary>
    public const float LongestPhase = 3600f;

    public FieldTemplate field = null!;
    public PenTemplate pen = null!;
    public MachineTemplate machine = null!;
    public StackTemplate stack = null!;
    public AnimalTemplate chicken = null!;
    public AnimalTemplate cow = null!;
    public AgentTemplate farmer = null!;
    public AgentTemplate shipper = null!;
    public AgentTemplate customer = null!;
    public TruckTemplate truck = null!;

    public static TemplateData Load() => Parse(ContentData.Text(FileName));

    /// <summary>Reads templates that must be whole; a file with faults is refused with all of them.</summary>
    public static TemplateData Parse(string json)
    {
        var problems = new ContentProblems();
        var data = Read(json, problems);
        problems.ThrowIfAny();
        return data!;
    }

    private static readonly FieldInfo[] Sections = typeof(TemplateData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Reads the templates, adding every fault to <paramref name="problems"/>, each named by its section: a section or
    /// number that is missing, a name that is none of them, a number that is no number or outside its range.
    /// Null when there is any: no template is built from a guess.
    /// </summary>
    public static TemplateData? Read(string json, ContentProblems problems)
    {
        using var document = ContentData.TryParse<JsonDocument>(json, FileName, problems);
        if (document is null) return null;
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add(FileName, "", "the file must hold one object of sections");
            return null;
        }
        int before = problems.All.Count;
        Unknown(root, Sections, "", "is no section of this file", problems);
        var data = new TemplateData();
        foreach (var section in Sections)
        {
            if (!Find(root, section.Name, out var written) || written.ValueKind != JsonValueKind.Object)
            {
                problems.Add(FileName, section.Name, "the section is missing or no object of numbers");
                continue;
            }
            var numbers = section.FieldType.GetFields(BindingFlags.Public | BindingFlags.Instance);
            Unknown(written, numbers, section.Name, "is no number of this section", problems);
            var values = Activator.CreateInstance(section.FieldType)!;
            foreach (var number in numbers)
                if (Number(written, number, section.Name, problems) is { } value) number.SetValue(values, value);
            section.SetValue(data, values);
        }
        return problems.All.Count == before ? data : null;
    }

    /// <summary>One number of a section as its field's type, or null with the fault added.</summary>
    private static object? Number(JsonElement section, FieldInfo number, string entry, ContentProblems problems)
    {
        string name = number.Name;
        if (!Find(section, name, out var written))
        {
            problems.Add(FileName, entry, $"its {name} is missing");
            return null;
        }
        bool whole = number.FieldType == typeof(int);
        var range = number.GetCustomAttribute<TemplateRangeAttribute>()!;
        if (written.ValueKind != JsonValueKind.Number || !written.TryGetDouble(out double value) || (whole && value != Math.Floor(value)))
        {
            problems.Add(FileName, entry, $"its {name} {written.GetRawText()} must be {(whole ? "a whole number" : "a number")}, {range}");
            return null;
        }
        if (!range.Holds(value))
        {
            problems.Add(FileName, entry, $"its {name} {written.GetRawText()} must be {range}");
            return null;
        }
        return whole ? (int)value : (object)(float)value;
    }

    /// <summary>Names read whatever their case, as the other files' reader takes them.</summary>
    private static bool Find(JsonElement obj, string name, out JsonElement value)
    {
        foreach (var property in obj.EnumerateObject())
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.Value;
                return true;
            }
        value = default;
        return false;
    }

    private static void Unknown(JsonElement obj, FieldInfo[] known, string entry, string what, ContentProblems problems)
    {
        foreach (var property in obj.EnumerateObject())
            if (!known.Any(f => string.Equals(f.Name, property.Name, StringComparison.OrdinalIgnoreCase)))
                problems.Add(FileName, entry, $"'{property.Name}' {what}; they are {string.Join(", ", known.Select(f => f.Name))}");
    }
}

/// <summary>The range a number of <see cref="TemplateData"/> must keep to: from its least (or above it) to its most.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateRangeAttribute(double least, double most, bool aboveLeast = false) : Attribute
{
    public bool Holds(double value) => double.IsFinite(value) && (aboveLeast ? value > least : value >= least) && value <= most;

    public override string ToString() =>
        aboveLeast ? FormattableString.Invariant($"above {least} and at most {most}") : FormattableString.Invariant($"{least} to {most}");
}

/// <summary>A crop field: seconds of planting, growing and harvesting, and of the first crop of a new game.</summary>
public sealed class FieldTemplate
{
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float plantTime;
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float growTime;
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float harvestTime;
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float firstGrowTime;
}

/// <summary>An animal pen: seconds of feeding, growing and collecting, and the feed it takes at a time.</summary>
public sealed class PenTemplate
{
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float plantTime;
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float growTime;
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float harvestTime;
    [TemplateRange(1, 40)] public int feedMax;
}

/// <summary>A factory machine: seconds between drops of input and of one cycle, and the input its belt holds.</summary>
public sealed class MachineTemplate
{
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float plantTime;
    [TemplateRange(0, TemplateData.LongestPhase, aboveLeast: true)] public float growTime;
    [TemplateRange(1, ProductionPrefabs.MachineDrops)] public int feedMax;
}

/// <summary>A spot's floor stack: the goods it holds, in layers of six.</summary>
public sealed class StackTemplate
{
    [TemplateRange(1, 60)] public int slots;
}

/// <summary>A pen animal's walking speed in metres a second.</summary>
public sealed class AnimalTemplate
{
    [TemplateRange(0, PlayerControl.MaxSpeed, aboveLeast: true)] public float speed;
}

/// <summary>A walking worker or customer: speed in metres a second and the goods it can carry.</summary>
public sealed class AgentTemplate
{
    [TemplateRange(0, PlayerControl.MaxSpeed, aboveLeast: true)] public float speed;
    [TemplateRange(1, 40)] public int slots;
}

/// <summary>The delivery truck: driving and turning speed, and the height and half-time of its bounce.</summary>
public sealed class TruckTemplate
{
    [TemplateRange(0, PlayerControl.MaxSpeed, aboveLeast: true)] public float speed;
    [TemplateRange(0, 3600, aboveLeast: true)] public float rotationSpeed;
    [TemplateRange(0, 1)] public float scaleAmount;
    [TemplateRange(0, 5, aboveLeast: true)] public float duration;
}
