namespace Croptown.Engine;

/// <summary>A named, tagged node of the scene, holding a transform and a list of behaviours.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Behaviour> behaviours = new();
    private string tag = Untagged;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private bool isDestroyed;

    internal GameObject(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>Creation order across the whole run; searches return objects in this order.</summary>
    public long Id { get; }

    /// <summary>The scene that owns this object; null once it is kept across scene changes.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set { isDestroyed = value; RefreshActiveInHierarchy(); }
    }
    internal bool DestroyRequested { get; set; }

    /// <summary>The pool this copy was built for, which takes it back when it is destroyed.</summary>
    internal PrefabPool? Pool { get; set; }

    /// <summary>Times a pooled copy has been given back; a timer set in an earlier life does not reach it.</summary>
    internal int Life { get; set; }
    internal bool KeptAcrossScenes { get; private set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            World.Registry.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool CompareTag(string other) => tag == other;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents; kept up to date as they change, since every step asks.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = active;
        RefreshActiveInHierarchy();
        OnHierarchyChanged(was);
    }

    /// <summary>Keeps this root object (and its children) when the scene is replaced.</summary>
    public void KeepAcrossScenes()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        KeptAcrossScenes = true;
        Scene = null;
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.IsAttached) throw new InvalidOperationException("A behaviour belongs to one object.");
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        BehaviourChanges++;
        World.Registry.BehaviourAdded(this, behaviour);
        if (ActiveInHierarchy) World.Lifecycle.Activate(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in behaviours)
            if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    public void GetBehaviours<T>(List<T> into) where T : class
    {
        foreach (var b in behaviours)
            if (b is T t && !b.IsDestroyed) into.Add(t);
    }

    /// <summary>First behaviour of the type on this object or its descendants, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the behaviours of the type on this object and its descendants to <paramref name="into"/>, depth first: a kept list allocates nothing.</summary>
    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = false) where T : class => CollectInChildren(into, includeInactive);

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetBehaviours(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>First behaviour of the type on this object or its ancestors.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetBehaviour<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveBehaviour(Behaviour behaviour)
    {
        behaviours.Remove(behaviour);
        BehaviourChanges++;
        World.Registry.BehaviourRemoved(this, behaviour);
    }

    /// <summary>Counts behaviours added and removed, so what was learnt from the list can be kept until it changes.</summary>
    internal int BehaviourChanges { get; private set; }

    internal void OnParentChanged(bool keptWorldPose)
    {
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].OnParentChanged(keptWorldPose);
    }

    /// <summary>Works out the cached state again after a change of its own, its parent or an ancestor, and passes a change down.</summary>
    internal void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && !isDestroyed && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        if (now) World.Lifecycle.ActivateTree(this);
        else World.Lifecycle.DeactivateTree(this);
    }

    public override string ToString() => Name;
}
