using Croptown.Engine;

namespace Croptown.Game.Core;

/// <summary>An authored goods definition. Ids run 1, 2, 3 … in the order their areas are bought.</summary>
public sealed class Goods
{
    /// <summary>The most goods content may hold (a customer has a wish picture for each); saved lists go by goods id up to it.</summary>
    public const int MostKinds = 18;

    public int id;
    /// <summary>Base sale value of one unit at a checkout.</summary>
    public float income;
    /// <summary>What its upgrade line multiplies the sale value by per level: level n sells at multiple × n.</summary>
    public float multiple = 2f;
    public string productName = "";
    /// <summary>The language-table row of its name, as the display shows it.</summary>
    public int nameRow = -1;
    /// <summary>Name of the model of one unit (see <c>GoodsModels.Names</c>); unknown names stand as a crate.</summary>
    public string model = "";
    /// <summary>Name of the plant a field of it grows (see <c>ProductionPrefabs.PlantNames</c>); empty for a sprout.</summary>
    public string plant = "";
    /// <summary>Name of the animals a pen of it keeps (see <c>AnimalPrefabs.HerdNames</c>); empty for chickens.</summary>
    public string animal = "";
    /// <summary>The model of one unit, built wherever a unit appears.</summary>
    public Prefab prefab = null!;
    /// <summary>Experience of one production run.</summary>
    public float exp;
    /// <summary>Main colour of its model, and of the fruit and produce that show it growing.</summary>
    public Colour colour = Colour.White;
    /// <summary>Name of the goods' picture for the display (wish bubbles, upgrade rows).</summary>
    public string sprite = "";

    public override string ToString() => $"{productName} ({id})";
}
