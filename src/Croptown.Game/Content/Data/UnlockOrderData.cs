using System.Text.Json.Serialization;

namespace Croptown.Game.Content.Data;

/// <summary>The authored unlock order: what each entry reveals, its price and level gate, and where it stands.</summary>
public sealed class UnlockOrderData
{
    public float startMoney;
    public int moneyPerPack;
    public List<UnlockEntryData> entries = new();

    public const string FileName = "unlock-order.json";

    public static UnlockOrderData Load() => Parse(ContentData.Text(FileName), FileName);

    /// <summary>Reads unlock-order data that must be whole; data with faults is refused with all of them, each naming its entry.</summary>
    public static UnlockOrderData Parse(string json, string source)
    {
        var problems = new ContentProblems();
        var data = Read(json, problems, source);
        problems.ThrowIfAny();
        return data!;
    }

    /// <summary>
    /// Reads unlock-order data, adding every fault of the file on its own to <paramref name="problems"/>: an entry whose
    /// kind or model is not one the game makes, a price, level or position that is no value. Whether its goods exist
    /// and where it stands is for the content check, which sees the goods and the map too.
    /// </summary>
    public static UnlockOrderData? Read(string json, ContentProblems problems, string fileName = FileName)
    {
        var data = ContentData.TryParse<UnlockOrderData>(json, fileName, problems);
        if (data is null) return null;
        data.entries ??= new();
        data.entries.RemoveAll(e => e is null);
        if (data.entries.Count == 0) problems.Add(fileName, "", "there are no entries");
        if (!ContentData.AtLeast(data.startMoney, 0f)) problems.Add(fileName, "startMoney", $"{data.startMoney} must be 0 or more");
        if (data.moneyPerPack < 1) problems.Add(fileName, "moneyPerPack", $"{data.moneyPerPack} must be 1 or more");
        for (int i = 0; i < data.entries.Count; i++)
        {
            var entry = data.entries[i];
            entry.name ??= "";
            string at = EntryName(i, entry);
            void Fault(string message) => problems.Add(fileName, at, message);
            if (NameOf<UnlockKind>(entry.kindName, "kind", Fault) is { } kind) entry.kind = kind;
            if (entry.kind == UnlockKind.Prestige && NameOf<PrestigeModel>(entry.modelName, "model", Fault) is { } model) entry.model = model;
            if (!ContentData.AtLeast(entry.price, 0f)) Fault($"its price {entry.price} must be 0 or more");
            if (entry.level < 0) Fault($"its level {entry.level} must be 0 or more");
            if (entry.at is not { Length: 2 } || !float.IsFinite(entry.at[0]) || !float.IsFinite(entry.at[1])) Fault("its at must be two numbers, x and z in metres");
        }
        return data;
    }

    /// <summary>How problems name an entry: its place in the order (from 1) and its name.</summary>
    public static string EntryName(int index, UnlockEntryData entry) => $"entry {index + 1} '{entry.name}'";

    // By name only: a number or a misspelling in the data is an authoring mistake, not a value.
    private static T? NameOf<T>(string? value, string field, Action<string> fault) where T : struct, Enum
    {
        foreach (var known in Enum.GetValues<T>())
            if (string.Equals(known.ToString(), value, StringComparison.OrdinalIgnoreCase)) return known;
        fault($"its {field} '{value}' is none of {string.Join(", ", Enum.GetNames<T>())}");
        return null;
    }
}

/// <summary>What an unlock entry reveals.</summary>
public enum UnlockKind { Field, Pen, Machine, Shelf, Plot, Farmer, Shipper, Checkout, Prestige }

/// <summary>The model a prestige piece stands as.</summary>
public enum PrestigeModel { Fountain, Windmill, GoldenStatue }

public sealed class UnlockEntryData
{
    public string name = "";
    [JsonPropertyName("kind")] public string kindName = "";
    [JsonIgnore] public UnlockKind kind;
    /// <summary>For prestige pieces: fountain, windmill or goldenStatue.</summary>
    [JsonPropertyName("model")] public string modelName = "";
    [JsonIgnore] public PrestigeModel model;
    public int goods;
    public int input;
    public string tag = "";
    public float price;
    public int level;
    /// <summary>Position on the ground, x and z in metres.</summary>
    public float[] at = { 0, 0 };
}
