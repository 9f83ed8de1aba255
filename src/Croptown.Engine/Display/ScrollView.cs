using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A vertical scroll view. Its own rectangle is the viewport: everything below it is drawn and hit only
/// inside it. <see cref="Content"/>, a direct child, slides up and down behind it; dragging the pointer
/// over the view scrolls it.
/// </summary>
public sealed class ScrollView : Behaviour
{
    private float normalizedPosition = 1f;
    private bool warnedContent;

    public RectBox Box { get; private set; } = null!;

    /// <summary>The scrolled rectangle; a direct child of the view.</summary>
    public RectBox? Content { get; set; }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float NormalizedPosition
    {
        get => normalizedPosition;
        set
        {
            normalizedPosition = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            PlaceContent();
        }
    }

    /// <summary>How far the content can move, in display units: its height beyond the viewport's.</summary>
    public float ScrollRange
    {
        get
        {
            if (Content is null) return 0f;
            return MathF.Max(0f, Content.Size.Y * Content.Transform.LocalScale.Y - Box.Size.Y);
        }
    }

    /// <summary>Moves the content up by a number of screen pixels (down for a negative number).</summary>
    public void ScrollBy(float pixels)
    {
        float range = ScrollRange;
        float scale = MathF.Abs(Transform.LossyScale.Y);
        if (range <= 0f || scale <= 0f) return;
        NormalizedPosition = normalizedPosition - pixels / scale / range;
    }

    internal override void OnAttached() => Box = RectBox.On(GameObject);

    protected internal override void OnEnabled()
    {
        Display.Of(World).Add(this);
        PlaceContent();
    }

    protected internal override void OnDisabled() => Display.Of(World).Remove(this);

    /// <summary>Puts the content where the normalised position says, for its current height.</summary>
    internal void PlaceContent()
    {
        var content = Content;
        if (content is null || content.IsDestroyed) return;
        if (content.Transform.Parent != Transform)
        {
            if (!warnedContent) Log.Warning($"The content of scroll view '{GameObject.Name}' is not its direct child; it is not scrolled.");
            warnedContent = true;
            return;
        }
        warnedContent = false;

        var view = Box.LocalRect;
        var rect = content.LocalRect;
        float scaleY = content.Transform.LocalScale.Y;
        float top = view.Max.Y + (1f - normalizedPosition) * ScrollRange;
        float pivotY = top - rect.Max.Y * scaleY;
        var local = content.Transform.LocalPosition;
        if (local.Y != pivotY) content.Transform.LocalPosition = new Vector3(local.X, pivotY, local.Z);
    }
}
