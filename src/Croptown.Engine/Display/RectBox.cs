using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// The rectangle of a display element, placed against its parent's rectangle. Anchors are fractions of the
/// parent's rectangle (equal anchors pin a point, different ones stretch); the pivot is the fraction of this
/// rectangle that sits at the anchored position. Units are the canvas's: under a canvas whose root carries the
/// scale factor, <c>Transform.Position</c> is the pivot's position in screen pixels (origin bottom-left, y up).
/// </summary>
/// <remarks>
/// The transform holds the pivot; the anchored position is read from it. When the parent's rectangle, the
/// anchors or the pivot change, the element moves so that its anchored position stays what it was.
/// </remarks>
public sealed class RectBox : Behaviour
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    // The anchor reference point in the parent's local units that the transform's position is measured from.
    private Vector2 reference;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin == value) return;
            anchorMin = value;
            Reshaped();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax == value) return;
            anchorMax = value;
            Reshaped();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            pivot = value;
            Reshaped();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - reference;
        }
        set
        {
            var local = Transform.LocalPosition;
            var target = reference + value;
            if (local.X != target.X || local.Y != target.Y) Transform.LocalPosition = new Vector3(target, local.Z);
        }
    }

    /// <summary>How much bigger the rectangle is than the span between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            ChildrenFollow();
        }
    }

    /// <summary>The rectangle's size in its own units; setting it changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => ParentSize * (anchorMax - anchorMin) + sizeDelta;
        set => SizeDelta = value - ParentSize * (anchorMax - anchorMin);
    }

    /// <summary>The rectangle in its own local units, relative to the pivot.</summary>
    public Box2 LocalRect
    {
        get
        {
            var size = Size;
            return Box2.FromPositionSize(-pivot * size, size);
        }
    }

    /// <summary>The parent's rectangle, when the parent is a display element.</summary>
    public RectBox? ParentBox => Transform.Parent?.GameObject.GetBehaviour<RectBox>();

    /// <summary>Stretches the rectangle over its parent's.</summary>
    public void FillParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        Realign(keepAnchoredPosition: false);
        AnchoredPosition = Vector2.Zero;
        ChildrenFollow();
    }

    // Screen ------------------------------------------------------------------------------------

    /// <summary>A point of the rectangle's local units in screen pixels.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void ScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        var r = LocalRect;
        corners[0] = ToScreen(r.Min);
        corners[1] = ToScreen(new Vector2(r.Min.X, r.Max.Y));
        corners[2] = ToScreen(r.Max);
        corners[3] = ToScreen(new Vector2(r.Max.X, r.Min.Y));
    }

    /// <summary>The screen area the rectangle covers, in pixels (its bounds when it is turned).</summary>
    public Box2 ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            ScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Box2(min, max);
        }
    }

    /// <summary>Turn of the rectangle on the screen in degrees, counter-clockwise.</summary>
    public float ScreenRotation
    {
        get
        {
            var m = Transform.LocalToWorld;
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    /// <summary>Whether a screen point lies on the rectangle, however it is scaled or turned.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false; // scaled to nothing
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inverse);
        return LocalRect.Contains(new Vector2(p.X, p.Y));
    }

    // Keeping the layout ------------------------------------------------------------------------

    internal override void OnAttached()
    {
        reference = ComputeReference();
        ChildrenFollow();
    }

    internal override void OnParentChanged(bool keptWorldPose)
    {
        Realign(keepAnchoredPosition: !keptWorldPose);
        ChildrenFollow();
    }

    /// <summary>The display element on <paramref name="obj"/>, added when it has none yet.</summary>
    internal static RectBox On(GameObject obj) => obj.GetBehaviour<RectBox>() ?? obj.AddBehaviour<RectBox>();

    private Vector2 ParentSize => ParentBox?.Size ?? Vector2.Zero;

    private Vector2 ComputeReference()
    {
        var parent = ParentBox;
        if (parent is null) return Vector2.Zero;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return parent.LocalRect.PointAt(anchor);
    }

    private void Reshaped()
    {
        Realign(keepAnchoredPosition: true);
        ChildrenFollow();
    }

    /// <summary>Takes up a new anchor reference point, moving along with it or staying where it is.</summary>
    private void Realign(bool keepAnchoredPosition)
    {
        var next = ComputeReference();
        if (keepAnchoredPosition)
        {
            var anchored = AnchoredPosition;
            reference = next;
            AnchoredPosition = anchored;
        }
        else
        {
            reference = next;
        }
    }

    /// <summary>This rectangle changed: every child element keeps its anchored position against it.</summary>
    private void ChildrenFollow()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetBehaviour<RectBox>();
            if (child is null) continue;
            child.Realign(keepAnchoredPosition: true);
            child.ChildrenFollow();
        }
    }
}
