using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A soft dark disc on the ground under its object, the cheap stand-in for a cast shadow. It lies at
/// <see cref="Ground"/> straight below the object, and thins and shrinks as the object rises, gone at
/// <see cref="FadeHeight"/> above the ground.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    internal int ListIndex = -1;

    /// <summary>Radius on the ground in metres while the object stands on it: about its footprint.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the ground the shadow falls on.</summary>
    public float Ground { get; set; }

    /// <summary>Metres above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>
    /// Only while the object's transform is being moved by a tween, such as goods in flight: at rest
    /// in a stack or on a back, whatever holds it casts the shadow for it.
    /// </summary>
    public bool OnlyInMotion { get; set; }

    /// <summary>How much shrinking the disc is at its fade height, as a share of <see cref="Radius"/>.</summary>
    public const float ShrinkAtFadeHeight = 0.5f;

    /// <summary>How dark the shadow is now, 0 (none) to 1 (standing on the ground).</summary>
    public float Strength
    {
        get
        {
            if (OnlyInMotion && !GameObject.IsTweening()) return 0f;
            return 1f - HeightShare;
        }
    }

    /// <summary>The disc's centre on the ground and its radius now.</summary>
    public (Vector3 Centre, float Radius) Disc
    {
        get
        {
            var p = Transform.Position;
            return (new Vector3(p.X, Ground, p.Z), Radius * (1f - ShrinkAtFadeHeight * HeightShare));
        }
    }

    private float HeightShare => FadeHeight > 0f ? Math.Clamp((Transform.Position.Y - Ground) / FadeHeight, 0f, 1f) : 1f;

    protected internal override void OnEnabled() => RenderScene.Of(World).Add(this);
    protected internal override void OnDisabled() => RenderScene.Of(World).Remove(this);
}
