using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// The root of a screen overlay. It covers the screen and scales its units so that a layout made for the
/// reference resolution fits any screen: the scale factor blends the width ratio and the height ratio in
/// log space, <see cref="MatchWidthOrHeight"/> 0 following the width and 1 the height. The root object
/// carries the factor as its scale, so the positions of display objects are screen pixels.
/// </summary>
/// <remarks>Put it on a root object; it places that object itself.</remarks>
public sealed class Canvas : Behaviour
{
    private Vector2 referenceResolution = new(1920f, 1080f);
    private float match;
    private int sortOrder;
    private Vector2 appliedScreen;
    private bool warnedReference;

    /// <summary>The canvas's rectangle, which fills the screen.</summary>
    public RectBox Box { get; private set; } = null!;

    /// <summary>The screen size the layout was made for, in pixels.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = value;
            warnedReference = false;
            Apply();
        }
    }

    /// <summary>0 scales with the width, 1 with the height, between them a log-space blend.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set
        {
            match = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Canvases draw from low to high; a higher one gets the pointer first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (IsActiveAndEnabled) Display.Of(World).CanvasOrderChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in its own units: the screen size over the scale factor.</summary>
    public Vector2 Size => Box.Size;

    /// <summary>The scale factor for a screen size, reference resolution and match.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        float t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * t);
    }

    internal override void OnAttached()
    {
        Box = RectBox.On(GameObject);
        Box.AnchorMin = Box.AnchorMax = Box.Pivot = new Vector2(0.5f, 0.5f);
        Apply();
    }

    protected internal override void OnEnabled()
    {
        Display.Of(World).Add(this);
        Apply();
    }

    protected internal override void OnDisabled() => Display.Of(World).Remove(this);

    /// <summary>Follows the screen when its size has changed.</summary>
    internal void FollowScreen()
    {
        if (Input.ScreenSize != appliedScreen) Apply();
    }

    private void Apply()
    {
        if (Box is null) return;
        var screen = Input.ScreenSize;
        // A minimised window reports nothing useful: keep the last layout.
        if (screen.X <= 0f || screen.Y <= 0f) return;
        appliedScreen = screen;

        float scale = 1f;
        if (referenceResolution.X > 0f && referenceResolution.Y > 0f)
        {
            scale = ScaleFor(screen, referenceResolution, match);
        }
        else if (!warnedReference)
        {
            warnedReference = true;
            Log.Warning($"Canvas '{GameObject.Name}' has the reference resolution {referenceResolution}; using a scale of 1.");
        }

        ScaleFactor = scale;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        Transform.Position = new Vector3(screen * 0.5f, 0f);
        Box.SizeDelta = screen / scale;
    }
}
