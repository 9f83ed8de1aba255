using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.Agents;

/// <summary>
/// Marks a part of the world that may stand between the camera and what the player must see (a wall, a
/// roof beam, a shelf): <see cref="ClearSight"/> fades it while it does. The fade covers the mesh on this
/// object and on its direct children, the parts of a model; deeper objects (goods on a shelf's slots)
/// come and go and keep their own look.
/// </summary>
public class Occluder : Behaviour
{
    /// <summary>Opacity of a faded part, and how much opacity a second it gains or loses.</summary>
    public const float FadedOpacity = 0.28f, FadePerSecond = 4f;

    private readonly List<MeshRenderer> parts = new();
    private Box3 bounds = Box3.Empty;
    private bool collected;

    public float Opacity { get; private set; } = 1f;

    /// <summary>The world box around the parts, taken once: the things that fade stand still.</summary>
    public Box3 Bounds
    {
        get
        {
            Collect();
            return bounds;
        }
    }

    /// <summary>Moves the opacity one frame towards faded or clear.</summary>
    public void FadeTowards(bool faded, float delta)
    {
        float goal = faded ? FadedOpacity : 1f;
        if (Opacity == goal) return;
        float step = FadePerSecond * delta;
        Opacity = Opacity < goal ? MathF.Min(goal, Opacity + step) : MathF.Max(goal, Opacity - step);
        Collect();
        foreach (var part in parts) part.Opacity = Opacity;
    }

    protected override void OnEnabled() => Occluders.Of(World).Enabled.Add(this);

    protected override void OnDisabled()
    {
        Occluders.Of(World).Enabled.Remove(this);
        // A part that is shown again later starts clear.
        Opacity = 1f;
        foreach (var part in parts) part.Opacity = 1f;
    }

    private void Collect()
    {
        if (collected) return;
        collected = true;
        GameObject.GetBehaviours(parts);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetBehaviours(parts);
        foreach (var part in parts)
            bounds = bounds.Including(Box3.Around(part.Transform.LocalToWorld, part.Mesh == MeshKind.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f)));
    }
}
