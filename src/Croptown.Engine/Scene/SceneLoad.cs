namespace Croptown.Engine;

/// <summary>A scene replacement in progress.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0 when asked, 0.9 while the new scene waits to replace the old one, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesLeft;
}
