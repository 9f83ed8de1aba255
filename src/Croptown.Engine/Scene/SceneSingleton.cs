namespace Croptown.Engine;

/// <summary>The one behaviour of its kind that lives on across scene changes.</summary>
public static class SceneSingleton
{
    /// <summary>
    /// Keeps <paramref name="self"/>'s object across scene changes unless <paramref name="current"/>, the
    /// instance already registered, lives in the same world: then the later copy destroys its own object
    /// and gets false. An instance left by another world (tests make many) does not count.
    /// </summary>
    public static bool Claim(Behaviour? current, Behaviour self)
    {
        if (current.Exists() && current != self && current!.World == self.World)
        {
            self.World.Destroy(self.GameObject);
            return false;
        }
        self.GameObject.KeepAcrossScenes();
        return true;
    }
}
