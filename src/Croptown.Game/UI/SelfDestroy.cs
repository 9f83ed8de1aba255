using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>Removes its object <see cref="time"/> seconds after its first frame.</summary>
public class SelfDestroy : Behaviour
{
    public float time;

    protected override void OnFirstFrame() => World.Destroy(GameObject, time);
}
