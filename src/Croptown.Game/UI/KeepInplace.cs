using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>A little after the object appears, puts its child 0 at <see cref="pos"/> once and removes itself.</summary>
public class KeepInplace : Behaviour
{
    /// <summary>Local position for child 0.</summary>
    public Vector3 pos;
    /// <summary>Seconds since it started counting.</summary>
    public float delayTime;

    private bool done;

    protected override void OnFrame()
    {
        if (done) return;
        delayTime += Time.Delta;
        if (delayTime <= 1f || delayTime >= 6f) return;
        done = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalPosition = pos;
        else Log.Warning($"{GameObject.Name} has no child to put in place.");
        World.Destroy(this);
    }
}
