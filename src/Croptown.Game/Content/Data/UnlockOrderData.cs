using System.Text.Json.Serialization;

namespace Croptown.Game.Content.Data;

/// <summary>The authored unlock order: what each entry reveals, its price and level gate, and where it stands.</summary>
public sealed class UnlockOrderData
{
    public float startMoney;
    public int moneyPerPack;
    public List<UnlockEntryData> entries = new();

    private const string FileName = "unlock-order.json";

    public static UnlockOrderData Load() => Parse(ContentData.Text(FileName), FileName);

    /// <summary>Reads unlock-order data; an entry whose kind or model is not one the game makes is refused, naming the entry.</summary>
    public static UnlockOrderData Parse(string json, string source)
    {
        var data = ContentData.Parse<UnlockOrderData>(json, source);
        foreach (var entry in data.entries)
        {
            entry.kind = NameOf<UnlockKind>(entry, "kind", entry.kindName);
            if (entry.kind == UnlockKind.Prestige) entry.model = NameOf<PrestigeModel>(entry, "model", entry.modelName);
        }
        return data;
    }

    // By name only: a number or a misspelling in the data is an authoring mistake, not a value.
    private static T NameOf<T>(UnlockEntryData entry, string field, string value) where T : struct, Enum
    {
        foreach (var known in Enum.GetValues<T>())
            if (string.Equals(known.ToString(), value, StringComparison.OrdinalIgnoreCase)) return known;
        throw new InvalidDataException(
            $"The unlock entry '{entry.name}' has the {field} '{value}', which is none of {string.Join(", ", Enum.GetNames<T>())}.");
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
