using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Motion;

namespace Croptown.Game.Places;

/// <summary>A row of drop slots at a machine, pen, field or shelf into which goods fly from a carried load.</summary>
public class MatPlace : Behaviour
{
    /// <summary>Units sent here: one per unit launched in, minus one per machine cycle.</summary>
    public int currentQuantity;
    /// <summary>Drop slots in order; each holds at most one goods object, as its child.</summary>
    public GameObject[] pos = Array.Empty<GameObject>();

    // Goods consumed on landing all fly into the first slot and sit there while they fly: room for a whole
    // hand-over's flights, so that slot's list does not grow in play.
    protected override void OnCreate()
    {
        if (pos.Length > 0) pos[0].Transform.ReserveChildren((int)MathF.Ceiling(Cart.HandOverDuration / Cart.ItemInterval) + 1);
    }

    /// <summary>
    /// Closes the gaps: the objects keep their order and end in the lowest slots, settled on them.
    /// Objects still flying in only change slot; their flight goes on, and the compaction after their
    /// landing settles them.
    /// </summary>
    public void UpdateMat()
    {
        // Every slot below the next filled one is empty, so each object moves down at most once.
        int free = 0;
        for (int j = 0; j < pos.Length; j++)
        {
            var from = pos[j].Transform;
            if (from.ChildCount == 0) continue;
            if (free < j)
            {
                var slot = pos[free].Transform;
                var moved = from.GetChild(0);
                moved.SetParent(slot);
                if (!ParabolicMovement.IsFlying(moved.GameObject)) moved.Position = slot.Position;
            }
            free++;
        }
        foreach (var slot in pos)
        {
            if (slot.Transform.ChildCount == 0) continue;
            var held = slot.Transform.GetChild(0);
            if (!ParabolicMovement.IsFlying(held.GameObject)) held.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>The last slot that holds an object, or none.</summary>
    public GameObject? Topmost()
    {
        for (int i = pos.Length - 1; i >= 0; i--)
            if (pos[i].Transform.ChildCount > 0) return pos[i].Transform.GetChild(0).GameObject;
        return null;
    }
}
