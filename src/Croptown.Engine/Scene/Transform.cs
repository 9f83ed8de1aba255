using System.Numerics;

namespace Croptown.Engine;

/// <summary>Pose of a scene object and its place in the hierarchy. Local values are stored; world values are derived.</summary>
public sealed class Transform
{
    // Most transforms are leaves (the parts of a model): they share one empty list until a child comes.
    private static readonly List<Transform> NoChildren = new(0);
    private List<Transform> children = NoChildren;
    // This transform's place in its parent's list, kept so that leaving a parent never searches it.
    private int siblingAt;
    // What follows this object's pose (its registered colliders, its walking agent), told when it moves.
    private List<ITransformWatcher>? watchers;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // The matrix and the world rotation are brought up to date apart: reading a rotation needs no matrix.
    private bool dirty = true, rotationDirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public int SiblingIndex => Parent is null ? 0 : siblingAt;

    /// <summary>Makes room for this many children, for a point objects keep coming to and leaving: they then add nothing to it.</summary>
    public void ReserveChildren(int count) => OwnChildren.EnsureCapacity(count);

    private List<Transform> OwnChildren => ReferenceEquals(children, NoChildren) ? children = new List<Transform>() : children;

    /// <summary>Changes whenever this transform or an ancestor moves; lets renderers and physics skip unchanged objects.</summary>
    public int Version => Parent is null ? version : version + Parent.Version;

    // Counts this transform's own moves; an ancestor's count in Version.
    private int version;
    // A child may have been read clean since this transform last passed a move down; until then every
    // child is dirty, and a move need not visit them.
    private bool childCleaned;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Setting what is there already is no move: nothing that follows the object need look again.
            if (Same(value, localPosition)) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (Same(rotation, localRotation)) return;
            localRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (Same(value, localScale)) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { RefreshRotation(); return worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated non-uniform parents would give.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Axis.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = Engine.Rotation.LookRotation(target - Position, Axis.Up);

    /// <summary>Moves the object under a new parent, keeping its world pose unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        ChangeParent(parent);
        GameObject.RefreshActiveInHierarchy();

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged(keepWorldPose);
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Moves this transform to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.RemoveChild(this);
        int at = Math.Clamp(index, 0, Parent.children.Count);
        Parent.OwnChildren.Insert(at, this);
        Parent.Renumber(at);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachFromParent()
    {
        ChangeParent(null);
        GameObject.RefreshActiveInHierarchy();
    }

    private void ChangeParent(Transform? parent)
    {
        int was = Version;
        Parent?.RemoveChild(this);
        Parent = parent;
        if (parent is not null)
        {
            siblingAt = parent.children.Count;
            parent.OwnChildren.Add(this);
        }
        // Version carries on from where it was: a change of parent counts as a move, whatever the new one's count.
        version += was + 1 - Version;
    }

    // A pile gives up its newest first, so the child leaving is usually the last one and nothing moves up.
    private void RemoveChild(Transform child)
    {
        int i = child.siblingAt;
        if (i >= children.Count || children[i] != child) return;
        children.RemoveAt(i);
        Renumber(i);
    }

    private void Renumber(int from)
    {
        for (int i = from; i < children.Count; i++) children[i].siblingAt = i;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // Bit for bit, so that a set that changes only the sign of a zero still counts as a move.
    private static bool Same(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private void MarkDirty()
    {
        version++;
        // A dirty transform's children are dirty already, and its watchers were told when it became dirty:
        // they read the transform clean once they have taken the move up.
        if (dirty && rotationDirty) return;
        dirty = rotationDirty = true;
        if (watchers is not null)
            for (int i = 0; i < watchers.Count; i++) watchers[i].TransformMoved();
        if (!childCleaned) return;
        childCleaned = false;
        foreach (var child in children) child.MarkDirty();
    }

    // Room for a collider and a walking agent, the most an object usually has.
    internal void Watch(ITransformWatcher watcher) => (watchers ??= new List<ITransformWatcher>(2)).Add(watcher);

    internal void Unwatch(ITransformWatcher watcher) => watchers?.Remove(watcher);

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
        dirty = false;
        if (Parent is not null) Parent.childCleaned = true;
        RefreshRotation();
    }

    private void RefreshRotation()
    {
        if (!rotationDirty) return;
        worldRotation = Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        rotationDirty = false;
        if (Parent is not null) Parent.childCleaned = true;
    }
}

/// <summary>
/// Told when a watched transform, or one above it, moves for the first time after it was read clean.
/// A watcher that takes a move up by reading the pose hears of the next one.
/// </summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}
