namespace Croptown.Engine;

/// <summary>
/// What there is to draw: the enabled mesh renderers on active objects, the light and the sky. Plain
/// data that a drawing backend reads each frame; headless runs keep it and never draw.
/// </summary>
public sealed class RenderScene : WorldService
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<BlobShadow> shadows = new();

    internal List<DirectionalLight> Lights { get; } = new();
    internal List<SkyGradient> Skies { get; } = new();

    /// <summary>The world's render scene, made the first time anything asks.</summary>
    public static RenderScene Of(World world) => world.GetService<RenderScene>() ?? world.AddService(new RenderScene());

    /// <summary>Every renderer to draw, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Every blob shadow to lay on the ground, in no particular order.</summary>
    public IReadOnlyList<BlobShadow> Shadows => shadows;

    /// <summary>The first enabled light, or none (then the backend lights with a default sun).</summary>
    public DirectionalLight? Light => Lights.Count > 0 ? Lights[0] : null;

    public SkyGradient? Sky => Skies.Count > 0 ? Skies[0] : null;

    internal void Add(MeshRenderer renderer) => renderer.ListIndex = Add(renderers, renderer, renderer.ListIndex);

    internal void Remove(MeshRenderer renderer) => renderer.ListIndex = Remove(renderers, renderer.ListIndex, (moved, i) => moved.ListIndex = i);

    internal void Add(BlobShadow shadow) => shadow.ListIndex = Add(shadows, shadow, shadow.ListIndex);

    internal void Remove(BlobShadow shadow) => shadow.ListIndex = Remove(shadows, shadow.ListIndex, (moved, i) => moved.ListIndex = i);

    private static int Add<T>(List<T> list, T item, int index)
    {
        if (index >= 0) return index;
        list.Add(item);
        return list.Count - 1;
    }

    // Swap-remove: the order does not matter to a batching renderer, and removal stays O(1).
    private static int Remove<T>(List<T> list, int index, Action<T, int> reindex)
    {
        if (index < 0) return -1;
        int last = list.Count - 1;
        list[index] = list[last];
        reindex(list[index], index);
        list.RemoveAt(last);
        return -1;
    }
}
