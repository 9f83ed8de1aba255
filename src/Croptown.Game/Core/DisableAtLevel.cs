using Croptown.Engine;

namespace Croptown.Game.Core;

/// <summary>Switches its own object off once the player reaches <see cref="level"/>.</summary>
public class DisableAtLevel : Behaviour
{
    public int level;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (gm.Exists() && gm.level >= level) GameObject.SetActive(false);
    }
}
