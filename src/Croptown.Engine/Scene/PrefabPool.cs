using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Copies of one prefab kept for reuse, for things that come and go all the time: taking one wakes a
/// resting copy (its enabled steps run again; its creation step ran once, when it was built) or builds a
/// new one, and giving it back puts it to rest, inactive and unparented, its tweens killed and its
/// routines ended as for any object that goes inactive. What a copy must forget is its behaviours' to
/// reset in their enabled or disabled steps.
/// </summary>
public sealed class PrefabPool
{
    private readonly World world;
    private readonly Stack<GameObject> resting = new();
    private readonly HashSet<GameObject> restingSet = new();

    public PrefabPool(World world, Prefab prefab)
    {
        this.world = world;
        Prefab = prefab;
    }

    public Prefab Prefab { get; }

    /// <summary>Copies waiting to be taken.</summary>
    public int Resting => resting.Count;

    /// <summary>A copy at the pose, under <paramref name="parent"/>, active.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        while (resting.TryPop(out var obj))
        {
            restingSet.Remove(obj);
            // A copy destroyed while it rested (with its scene, say) is gone for good.
            if (!obj.Exists()) continue;
            obj.Transform.SetParent(parent, keepWorldPose: false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
            return obj;
        }
        return world.Instantiate(Prefab, position, rotation, parent);
    }

    /// <summary>Puts a copy to rest until it is taken again. Giving back one that already rests, or is destroyed, does nothing.</summary>
    public void Return(GameObject obj)
    {
        if (!obj.Exists() || obj.DestroyRequested || !restingSet.Add(obj)) return;
        world.Tweens().Kill(obj.Transform);
        obj.SetActive(false);
        obj.Transform.SetParent(null, keepWorldPose: false);
        resting.Push(obj);
    }
}
