using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// Stacks the active child elements from top to bottom inside the rectangle, in sibling order. The list
/// owns its children's positions (their sizes stay theirs); inactive children take no room. The display
/// lays lists out before it routes the pointer and before it draws; <see cref="LayOut"/> does it at once.
/// </summary>
public sealed class VerticalList : Behaviour
{
    public RectBox Box { get; private set; } = null!;

    /// <summary>Gap between two children, in display units.</summary>
    public float Spacing { get; set; }

    public Insets Padding { get; set; }

    /// <summary>Where the children sit across the list and where the stack sits when it is shorter than the list.</summary>
    public Alignment ChildAlignment { get; set; } = Alignment.TopLeft;

    /// <summary>Makes the list exactly as tall as its children and padding (for the content of a scroll view).</summary>
    public bool FitHeight { get; set; }

    public void LayOut()
    {
        var t = Transform;
        float total = 0f;
        int count = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = LaidOutChild(t.GetChild(i));
            if (child is null) continue;
            var nested = child.GetBehaviour<VerticalList>();
            if (nested is not null && nested.FitHeight && nested.IsActiveAndEnabled) nested.LayOut();
            total += child.Size.Y;
            count++;
        }
        if (count > 1) total += Spacing * (count - 1);

        if (FitHeight)
        {
            var size = Box.Size;
            float height = total + Padding.Top + Padding.Bottom;
            if (size.Y != height) Box.Size = new Vector2(size.X, height);
        }

        var inner = Padding.Shrink(Box.LocalRect);
        var align = ChildAlignment.Fraction();
        // The stack's top edge: flush with the top, centred, or resting on the bottom.
        float y = inner.Max.Y - (inner.Height - total) * (1f - align.Y);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = LaidOutChild(t.GetChild(i));
            if (child is null) continue;
            var size = child.Size;
            float x = inner.Min.X + (inner.Width - size.X) * align.X;
            var min = new Vector2(x, y - size.Y);
            var pivotAt = min + child.Pivot * size;
            var local = child.Transform.LocalPosition;
            if (local.X != pivotAt.X || local.Y != pivotAt.Y) child.Transform.LocalPosition = new Vector3(pivotAt, local.Z);
            y -= size.Y + Spacing;
        }
    }

    internal override void OnAttached() => Box = RectBox.On(GameObject);

    protected internal override void OnEnabled()
    {
        Display.Of(World).Add(this);
        LayOut();
    }

    protected internal override void OnDisabled() => Display.Of(World).Remove(this);

    private static RectBox? LaidOutChild(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetBehaviour<RectBox>() : null;
}
