using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Keeps its element inside its parent's rectangle less a margin on every side, by drawing it smaller
/// (never larger) about its pivot, so a panel made for a tall screen still fits a short or heavily
/// scaled one with every control on it usable. The display fits elements before it lays out lists,
/// routes the pointer and draws.
/// </summary>
public sealed class FitInParent : Behaviour
{
    public RectBox Box { get; private set; } = null!;

    /// <summary>Room kept free on every side, in the parent's units.</summary>
    public float Margin { get; set; }

    /// <summary>Screen pixels at the bottom that something drawn over the display covers (a banner); kept free at the top and bottom alike.</summary>
    public Func<float>? CoveredBelow { get; set; }

    /// <summary>The scale the element is drawn at now: 1 when it fits as it is.</summary>
    public float Scale { get; private set; } = 1f;

    public void Fit()
    {
        var parent = Box.ParentBox;
        if (parent is null) return;
        var room = parent.Size;
        var size = Box.Size;
        if (size.X <= 0f || size.Y <= 0f || room.X <= 0f || room.Y <= 0f) return;
        float pixelsPerUnit = MathF.Abs(parent.Transform.LossyScale.Y);
        float covered = CoveredBelow is { } below && pixelsPerUnit > 0f ? below() / pixelsPerUnit : 0f;
        float across = room.X - 2f * Margin;
        float down = room.Y - 2f * MathF.Max(Margin, covered);
        float scale = MathF.Min(1f, MathF.Min(across / size.X, down / size.Y));
        // Nothing left to fit into: keep it whole rather than gone.
        if (!(scale > 0f)) scale = 1f;
        Scale = scale;
        var wanted = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != wanted) Transform.LocalScale = wanted;
    }

    internal override void OnAttached() => Box = RectBox.On(GameObject);

    protected internal override void OnEnabled() => Display.Of(World).Add(this);

    protected internal override void OnDisabled()
    {
        Display.Of(World).Remove(this);
        // Hidden, it keeps its own size; it is fitted again before it is next drawn.
        Transform.LocalScale = Vector3.One;
        Scale = 1f;
    }
}
