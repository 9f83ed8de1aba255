using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>
/// The sign at the road to another farm: walking through it travels there. The road to a farm opens once the farm
/// before it is finished; until then the sign stands hidden.
/// </summary>
public class FarmRoad : Behaviour
{
    /// <summary>The farm the road leads to, from 0.</summary>
    public int to;
    /// <summary>For a farm never played: the price of its first pad and the money it starts with.</summary>
    public float firstPadPrice;
    public float startMoney;
    /// <summary>The sign's model, shown while the road is open.</summary>
    public GameObject? model;
    public Collider? gate;

    private bool travelling;

    /// <summary>Whether the road is open: the farm before the one it leads to is finished.</summary>
    public bool Open
    {
        get
        {
            var gm = GameManager.instance;
            return gm.Exists() && gm.load && (to == 0 || gm.IsFarmFinished(to - 1));
        }
    }

    // Asked every frame once a farm is finished: one kept list, no garbage.
    private static readonly List<FarmRoad> found = new();

    /// <summary>The road from the farm being played to the next farm; none from the last farm.</summary>
    public static FarmRoad? Next(World world)
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return null;
        found.Clear();
        world.FindBehaviours(found);
        foreach (var road in found)
            if (road.to == gm.farm + 1) return road;
        return null;
    }

    protected override void OnFrame()
    {
        bool open = Open;
        if (model is not null && model.ActiveSelf != open) model.SetActive(open);
        if (gate is not null) gate.Enabled = open;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The truck on a ride carries the player's tag: a ride never leaves the farm.
        if (!other.GameObject.CompareTag("Player") || other.GameObject.Name != "Player") return;
        Travel();
    }

    /// <summary>Leaves for the farm the road leads to, once, when the road is open.</summary>
    public void Travel()
    {
        if (travelling || !Open || !DataManager.instance.Exists()) return;
        travelling = true;
        DataManager.instance.TravelTo(to, firstPadPrice, startMoney);
    }
}
