namespace Croptown.Engine;

/// <summary>
/// Every live object in creation order, the objects of each tag, and the objects holding each type of
/// behaviour, for the searches: a search for a behaviour looks at the objects that hold one, not at the
/// whole world.
/// </summary>
/// <remarks>
/// Destroyed objects stay in the lists, skipped by every search, until they make up a quarter of a
/// list: then that list alone is compacted. A frame that destroys a few objects costs that much, not a
/// pass over the whole world.
/// </remarks>
internal sealed class Registry
{
    private readonly Members objects = new();
    private readonly Dictionary<string, Members> byTag = new();
    private readonly List<Members> changed = new();
    // By a behaviour's own type; a search for a type asks the lists of every type that is one.
    private readonly Dictionary<Type, Members> byType = new();
    private readonly Dictionary<Type, Members[]> matching = new();
    private readonly List<GameObject> merged = new();

    /// <summary>Above this many types that are one, a search walks the world instead of merging their lists.</summary>
    private const int MostListsMerged = 4;

    /// <summary>Every object in creation order, destroyed ones not yet compacted away included.</summary>
    public IReadOnlyList<GameObject> Objects => objects.Items;

    /// <summary>The live objects in creation order.</summary>
    public IReadOnlyList<GameObject> LiveObjects
    {
        get
        {
            objects.Compact();
            return objects.Items;
        }
    }

    public void Add(GameObject obj)
    {
        objects.Items.Add(obj);
        TagList(obj.Tag).Items.Add(obj);
    }

    public void Retag(GameObject obj, string from, string to)
    {
        if (obj.IsDestroyed) return;
        var items = TagList(from).Items;
        int at = Place(items, obj.Id);
        if (at < items.Count && items[at] == obj) items.RemoveAt(at);
        var into = TagList(to).Items;
        into.Insert(Place(into, obj.Id), obj);
    }

    /// <summary>Files the object under the type of a behaviour it was just given.</summary>
    public void BehaviourAdded(GameObject obj, Behaviour behaviour)
    {
        var items = TypeList(behaviour.GetType()).Items;
        int at = Place(items, obj.Id);
        if (at == items.Count || items[at] != obj) items.Insert(at, obj);
    }

    /// <summary>Takes the object off a type's list once it holds no behaviour of that type.</summary>
    public void BehaviourRemoved(GameObject obj, Behaviour behaviour)
    {
        var type = behaviour.GetType();
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i].GetType() == type) return;
        var items = TypeList(type).Items;
        int at = Place(items, obj.Id);
        if (at < items.Count && items[at] == obj) items.RemoveAt(at);
    }

    /// <summary>Counts a destroyed object against the lists that hold it.</summary>
    public void MarkDestroyed(GameObject obj)
    {
        Count(objects);
        Count(TagList(obj.Tag));
        var behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++) Count(TypeList(behaviours[i].GetType()));
    }

    private void Count(Members members)
    {
        if (members.Destroyed++ == 0) changed.Add(members);
    }

    /// <summary>Compacts the lists that changed and hold enough destroyed objects to be worth it.</summary>
    public void Compact()
    {
        for (int i = changed.Count - 1; i >= 0; i--)
        {
            var members = changed[i];
            if (members.Destroyed > 0 && members.Destroyed * 4 < members.Items.Count) continue;
            members.Compact();
            changed.RemoveAt(i);
        }
    }

    /// <summary>Drops every destroyed object from every list (after a scene is unloaded).</summary>
    public void CompactAll()
    {
        foreach (var members in changed) members.Compact();
        changed.Clear();
    }

    public GameObject? FirstWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list.Items)
            if (!o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    public void AllWithTag(string tag, List<GameObject> into)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list.Items)
            if (!o.IsDestroyed && o.ActiveInHierarchy) into.Add(o);
    }

    public GameObject? FirstNamed(string name)
    {
        foreach (var o in objects.Items)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public T? FirstBehaviour<T>() where T : class
    {
        foreach (var o in Holding(typeof(T)))
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var b = o.GetBehaviour<T>();
            if (b is not null) return b;
        }
        return null;
    }

    public void AllBehaviours<T>(List<T> into) where T : class
    {
        foreach (var o in Holding(typeof(T)))
            if (!o.IsDestroyed && o.ActiveInHierarchy) o.GetBehaviours(into);
    }

    /// <summary>Objects that may hold a behaviour of the type, in creation order: one type's list, a merge of a few, or the world.</summary>
    private List<GameObject> Holding(Type type)
    {
        if (!matching.TryGetValue(type, out var lists)) matching[type] = lists = ListsOf(type);
        if (lists.Length == 1) return lists[0].Items;
        if (lists.Length > MostListsMerged) return objects.Items;
        // None, or a few: an object holding behaviours of two of the types is in both lists.
        merged.Clear();
        foreach (var list in lists) merged.AddRange(list.Items);
        merged.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        int kept = 0;
        for (int i = 0; i < merged.Count; i++)
            if (kept == 0 || merged[kept - 1] != merged[i]) merged[kept++] = merged[i];
        merged.RemoveRange(kept, merged.Count - kept);
        return merged;
    }

    // Apart from the search, whose captured type would otherwise cost every search an allocation.
    private Members[] ListsOf(Type type) => byType.Where(kv => type.IsAssignableFrom(kv.Key)).Select(kv => kv.Value).ToArray();

    private Members TypeList(Type type)
    {
        if (!byType.TryGetValue(type, out var list))
        {
            byType[type] = list = new Members();
            matching.Clear();   // a new type may be one of those searched for before
        }
        return list;
    }

    private Members TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new Members();
        return list;
    }

    // Tag lists stay in creation order so "all with a tag" reads like the scene; that order also finds
    // an object in a long list (every untagged one) without a pass over it.
    private static int Place(List<GameObject> list, long id)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].Id < id) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>A list of objects and how many of them have been destroyed since it was last compacted.</summary>
    private sealed class Members
    {
        public readonly List<GameObject> Items = new();
        public int Destroyed;

        public void Compact()
        {
            if (Destroyed == 0) return;
            Destroyed = 0;
            int kept = 0;
            for (int i = 0; i < Items.Count; i++)
                if (!Items[i].IsDestroyed) Items[kept++] = Items[i];
            Items.RemoveRange(kept, Items.Count - kept);
        }
    }
}
