using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>
/// Turns its object once (or forever, with <see cref="isLooping"/>) about <see cref="spinAxis"/> by a
/// whole turn, in real time, at its first frame and whenever it is enabled again. A new spin replaces
/// the one before, so re-opening a popup never sets two spins against each other.
/// </summary>
public class SpinAnimation : Behaviour
{
    public float spinDuration = 1f;
    /// <summary>Turns per spin about each axis; (0, 1, 0) is one turn about y.</summary>
    public Vector3 spinAxis = new(0f, 1f, 0f);
    public Ease spinEase = Ease.Linear;
    public bool isLooping;

    private Transition? spin;

    protected override void OnFirstFrame() => Spin();

    protected override void OnEnabled() => Spin();

    private void Spin()
    {
        spin?.Kill();
        var e = Transform.EulerAngles;
        var from = new Vector3(Rotation.Wrap360(e.X), Rotation.Wrap360(e.Y), Rotation.Wrap360(e.Z));
        spin = Transform.RotateTo(from + spinAxis * 360f, spinDuration, Turn.WholeWay).Eased(spinEase).InRealTime();
        if (isLooping) spin.LoopForever(LoopStyle.Restart);
    }
}
