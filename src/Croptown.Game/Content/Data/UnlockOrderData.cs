namespace Croptown.Game.Content.Data;

/// <summary>The authored unlock order: what each entry reveals, its price and level gate, and where it stands.</summary>
public sealed class UnlockOrderData
{
    public float startMoney;
    public int moneyPerPack;
    public List<UnlockEntryData> entries = new();

    public static UnlockOrderData Load() => ContentData.Read<UnlockOrderData>("unlock-order.json");
}

public sealed class UnlockEntryData
{
    public string name = "";
    /// <summary>field, pen, machine, shelf, plot, farmer, shipper, checkout or prestige.</summary>
    public string kind = "";
    public int goods;
    public int input;
    public string tag = "";
    public float price;
    public int level;
    /// <summary>Position on the ground, x and z in metres.</summary>
    public float[] at = { 0, 0 };
}
