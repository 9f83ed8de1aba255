using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.Places;

/// <summary>
/// The money a checkout has taken, lying beside it as a pile of bundles until the player collects it.
/// The count decides how many of the fixed bundle slots show a bundle; new bundles appear one slot per
/// frame, counting from slot 0, and vanish at once when the count drops.
/// </summary>
public class MoneyPiile : Behaviour
{
    /// <summary>Money on the pile, in money units; never below 0 after a frame. Not saved.</summary>
    public float currentQuantity;
    /// <summary>Model of one bundle on the pile, also flown to the player when collected.</summary>
    public Prefab productToShow = null!;
    /// <summary>Where the next arriving bundle lands.</summary>
    public Vector3 nextPos;
    /// <summary>The topmost filled slot, where collecting takes the next bundle from.</summary>
    public Vector3 prevPos;
    /// <summary>The next free slot; always within the slots.</summary>
    public int nextIndex;
    /// <summary>The bundle slots, in fill order.</summary>
    public GameObject[] pos = Array.Empty<GameObject>();

    private GameObject[] models = Array.Empty<GameObject>();
    // Positions of the slot walkers that reveal bundles one slot per frame; one starts every frame, so
    // there are never more than slots.
    private int[] walkers = Array.Empty<int>();
    private int walkerCount;

    /// <summary>Slots that show a bundle now.</summary>
    public int ShownBundles
    {
        get
        {
            int shown = 0;
            foreach (var model in models)
                if (model.ActiveSelf) shown++;
            return shown;
        }
    }

    protected override void OnCreate()
    {
        walkers = new int[pos.Length];
        models = new GameObject[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            var slot = pos[i].Transform;
            var model = World.Instantiate(productToShow, slot.Position, slot.Rotation, slot);
            model.SetActive(false);
            models[i] = model;
        }
        if (pos.Length == 0) Log.Warning($"{this}: the money pile has no bundle slots; bundles land on the pile itself.");
        nextPos = prevPos = pos.Length > 0 ? pos[0].Transform.Position : Transform.Position;
    }

    protected override void OnDisabled() => walkerCount = 0;

    protected override void OnFrame()
    {
        int k = BundlesToShow();
        int bound = Math.Min(k, models.Length);

        // Each walker shows its slot and moves one slot on per frame while the count covers it.
        int kept = 0;
        for (int w = 0; w < walkerCount; w++)
        {
            int i = walkers[w] + 1;
            if (i >= bound) continue;
            models[i].SetActive(true);
            walkers[kept++] = i;
        }
        walkerCount = kept;
        if (bound > 0)
        {
            models[0].SetActive(true);
            if (walkerCount == walkers.Length) Array.Resize(ref walkers, walkers.Length * 2);
            walkers[walkerCount++] = 0;
        }

        for (int i = Math.Max(0, k); i < models.Length; i++) models[i].SetActive(false);
        if (currentQuantity < 0f) currentQuantity = 0f;
    }

    /// <summary>
    /// Moves the landing slot on for an arriving bundle (<paramref name="add"/> true) or back for a
    /// collected one. While the pile holds more than its slots show, collecting leaves it at the top.
    /// </summary>
    public void UpdateNextPos(bool add)
    {
        int slots = pos.Length;
        if (nextIndex < slots) nextPos = pos[nextIndex].Transform.Position;
        if (nextIndex > 0 && nextIndex - 1 < slots) prevPos = pos[nextIndex - 1].Transform.Position;
        if (add) nextIndex += 1;
        else if (BundlesToShow() <= slots) nextIndex -= 1;
        nextIndex = Math.Clamp(nextIndex, 0, Math.Max(0, slots - 1));
    }

    /// <summary>The landing slot becomes the first slot whose bundle is hidden, so new bundles fill gaps.</summary>
    public void ReCalculatePos()
    {
        for (int i = 0; i < models.Length; i++)
        {
            if (models[i].ActiveSelf) continue;
            nextIndex = i;
            return;
        }
    }

    /// <summary>Bundles the count calls for: one per started bundle's worth of money.</summary>
    private int BundlesToShow()
    {
        int pack = MoneyPerPack();
        return (int)MathF.Ceiling(currentQuantity / pack);
    }

    internal static int MoneyPerPack()
    {
        int pack = GameManager.instance.Exists() ? GameManager.instance.moneyPerPack : 0;
        return pack > 0 ? pack : 1;
    }
}
