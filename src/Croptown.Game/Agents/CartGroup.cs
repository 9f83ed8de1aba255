using Croptown.Engine;

namespace Croptown.Game.Agents;

/// <summary>Keeps a group of load slot points turned the way another object faces, whatever its own parent does.</summary>
public class CartGroup : Behaviour
{
    /// <summary>Authored: the object whose orientation the column copies.</summary>
    public GameObject? partent;

    protected override void OnFrame()
    {
        if (partent.Exists()) Transform.LocalRotation = partent!.Transform.Rotation;
    }
}
