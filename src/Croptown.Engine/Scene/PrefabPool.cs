using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Copies of one prefab kept for reuse, for things that come and go all the time: taking one wakes a
/// resting copy (its enabled steps run again; its creation step ran once, when it was built) or builds a
/// new one, and giving it back puts it to rest, inactive and unparented, its tweens killed and its
/// routines ended as for any object that goes inactive. What a copy must forget is its behaviours' to
/// reset in their enabled or disabled steps. World.Spawn keeps one pool a prefab.
/// </summary>
public sealed class PrefabPool
{
    private readonly World world;
    private readonly Stack<GameObject> resting = new();
    private readonly HashSet<GameObject> restingSet = new();
    private Vector3 builtPosition, builtScale = Vector3.One;
    private Quaternion builtRotation = Quaternion.Identity;
    private string builtTag = GameObject.Untagged;

    public PrefabPool(World world, Prefab prefab)
    {
        this.world = world;
        Prefab = prefab;
    }

    public Prefab Prefab { get; }

    /// <summary>Copies waiting to be taken.</summary>
    public int Resting => resting.Count;

    /// <summary>A copy at the pose, under <paramref name="parent"/>, active.</summary>
    public GameObject Take(Vector3 position, Quaternion rotation, Transform? parent = null) => Take(parent, (position, rotation));

    /// <summary>A copy under <paramref name="parent"/> in the local pose the prefab builds, active.</summary>
    public GameObject Take(Transform? parent) => Take(parent, null);

    private GameObject Take(Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        while (resting.TryPop(out var obj))
        {
            restingSet.Remove(obj);
            // A copy destroyed while it rested (with its scene, say) is gone for good.
            if (!obj.Exists()) continue;
            var t = obj.Transform;
            t.SetParent(parent, keepWorldPose: false);
            t.LocalPosition = builtPosition;
            t.LocalRotation = builtRotation;
            t.LocalScale = builtScale;
            obj.Tag = builtTag;
            if (pose is var (position, rotation)) t.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
            return obj;
        }
        return Build(parent, pose);
    }

    /// <summary>
    /// Builds copies to rest until <paramref name="copies"/> of them wait, so that many takes build nothing.
    /// A copy built while a scene is being built gets its creation step when it is first taken.
    /// </summary>
    public void Fill(int copies)
    {
        while (resting.Count < copies) Return(Build(null, null));
    }

    // Built as Instantiate builds, noting the prefab's own pose to give back to woken copies.
    private GameObject Build(Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        using (world.Lifecycle.Defer())
        {
            var built = Prefab.Build(world);
            var t = built.Transform;
            (builtPosition, builtRotation, builtScale, builtTag) = (t.LocalPosition, t.LocalRotation, t.LocalScale, built.Tag);
            built.Pool = this;
            if (parent is not null) t.SetParent(parent, keepWorldPose: false);
            if (pose is var (position, rotation)) t.SetPositionAndRotation(position, rotation);
            return built;
        }
    }

    /// <summary>Puts a copy to rest until it is taken again. Giving back one that already rests, or is destroyed, does nothing.</summary>
    public void Return(GameObject obj)
    {
        if (!obj.Exists() || !restingSet.Add(obj)) return;
        obj.DestroyRequested = false;
        obj.Life++;
        world.Tweens().Kill(obj.Transform);
        obj.SetActive(false);
        obj.Transform.SetParent(null, keepWorldPose: false);
        resting.Push(obj);
    }
}
