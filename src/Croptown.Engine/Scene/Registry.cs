namespace Croptown.Engine;

/// <summary>Every live object in creation order, and the objects of each tag, for the searches.</summary>
internal sealed class Registry
{
    private readonly List<GameObject> objects = new();
    private readonly Dictionary<string, List<GameObject>> byTag = new();
    private bool dirty;

    public IReadOnlyList<GameObject> Objects => objects;

    public void Add(GameObject obj)
    {
        objects.Add(obj);
        TagList(obj.Tag).Add(obj);
    }

    public void Retag(GameObject obj, string from, string to)
    {
        if (obj.IsDestroyed) return;
        TagList(from).Remove(obj);
        InsertInOrder(TagList(to), obj);
    }

    public void MarkDestroyed() => dirty = true;

    public void Compact()
    {
        if (!dirty) return;
        dirty = false;
        objects.RemoveAll(o => o.IsDestroyed);
        foreach (var list in byTag.Values) list.RemoveAll(o => o.IsDestroyed);
    }

    public GameObject? FirstWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (!o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    public void AllWithTag(string tag, List<GameObject> into)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (!o.IsDestroyed && o.ActiveInHierarchy) into.Add(o);
    }

    public GameObject? FirstNamed(string name)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public T? FirstBehaviour<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var b = o.GetBehaviour<T>();
            if (b is not null) return b;
        }
        return null;
    }

    public void AllBehaviours<T>(List<T> into) where T : class
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy) o.GetBehaviours(into);
    }

    private List<GameObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        return list;
    }

    // Tag lists stay in creation order so "all with a tag" reads like the scene.
    private static void InsertInOrder(List<GameObject> list, GameObject obj)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > obj.Id) i--;
        list.Insert(i, obj);
    }
}
