namespace Croptown.Engine;

/// <summary>One loaded scene. Its objects go when another scene replaces it.</summary>
public sealed class Scene
{
    internal Scene(World world, int buildIndex, string name)
    {
        World = world;
        BuildIndex = buildIndex;
        Name = name;
    }

    public World World { get; }
    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
