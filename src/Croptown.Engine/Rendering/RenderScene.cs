namespace Croptown.Engine;

/// <summary>
/// What there is to draw: the enabled mesh renderers on active objects, the light and the sky. Plain
/// data that a drawing backend reads each frame; headless runs keep it and never draw.
/// </summary>
public sealed class RenderScene : WorldService
{
    private readonly List<MeshRenderer> renderers = new();

    internal List<DirectionalLight> Lights { get; } = new();
    internal List<SkyGradient> Skies { get; } = new();

    /// <summary>The world's render scene, made the first time anything asks.</summary>
    public static RenderScene Of(World world) => world.GetService<RenderScene>() ?? world.AddService(new RenderScene());

    /// <summary>Every renderer to draw, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>The first enabled light, or none (then the backend lights with a default sun).</summary>
    public DirectionalLight? Light => Lights.Count > 0 ? Lights[0] : null;

    public SkyGradient? Sky => Skies.Count > 0 ? Skies[0] : null;

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.ListIndex >= 0) return;
        renderer.ListIndex = renderers.Count;
        renderers.Add(renderer);
    }

    // Swap-remove: the order does not matter to a batching renderer, and removal stays O(1).
    internal void Remove(MeshRenderer renderer)
    {
        int i = renderer.ListIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].ListIndex = i;
        renderers.RemoveAt(last);
        renderer.ListIndex = -1;
    }
}
