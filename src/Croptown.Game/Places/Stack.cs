using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>
/// A floor stack beside a production spot. Its count decides how many of its slot models show; the
/// output flights of the spot raise it and whoever picks goods up lowers it.
/// </summary>
public class Stack : Behaviour, IGoodsSource
{
    public int currentQuantity;
    /// <summary>The shelf that sells this stack's goods; found by the stack itself.</summary>
    public Shelf? shelf;
    /// <summary>Destroy the stack's object as soon as it is empty.</summary>
    public bool destroy;
    public Goods productToShow = null!;
    /// <summary>Slot objects in fill order; child 0 of each is that slot's goods model.</summary>
    public GameObject[] pos = Array.Empty<GameObject>();
    public bool load;
    /// <summary>Working list of the shelf search.</summary>
    public Shelf[] shelves = Array.Empty<Shelf>();
    public bool shelfFound;

    private GameObject[] models = Array.Empty<GameObject>();
    private int searchedShelfVersion = -1;

    int IGoodsSource.Quantity { get => currentQuantity; set => currentQuantity = value; }
    Goods IGoodsSource.Goods => productToShow;

    protected override void OnFirstFrame()
    {
        models = new GameObject[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            var slot = pos[i].Transform;
            var model = World.Instantiate(productToShow.prefab, slot.Position, System.Numerics.Quaternion.Identity, slot);
            model.SetActive(false);
            models[i] = model;
        }
    }

    protected override void OnFrame()
    {
        if (!shelfFound) FindShelf();
        if (!load) Restore();
        ShowCount();
        if (destroy && currentQuantity <= 0) World.Destroy(GameObject);
    }

    /// <summary>
    /// The last active shelf of this goods in search order. The search only runs again once another
    /// shelf has come into the world, since nothing else can change its answer.
    /// </summary>
    private void FindShelf()
    {
        if (searchedShelfVersion == Shelf.ArrivalVersion) return;
        searchedShelfVersion = Shelf.ArrivalVersion;
        var found = World.FindBehaviours<Shelf>();
        shelves = found.ToArray();
        foreach (var candidate in shelves)
        {
            if (candidate.productNeeded != productToShow.id) continue;
            shelf = candidate;
            shelfFound = true;
        }
    }

    private void Restore()
    {
        var record = DataManager.instance.Exists() ? DataManager.instance.gameData : null;
        load = true;
        if (record is not null && GameManager.instance.playTime < 3f)
            currentQuantity = GameData.ElementFor(record.stackNumbers, productToShow.id);
    }

    private void ShowCount()
    {
        int shown = Math.Min(models.Length, currentQuantity);
        for (int i = 0; i < models.Length; i++) models[i].SetActive(i < shown);
    }
}
