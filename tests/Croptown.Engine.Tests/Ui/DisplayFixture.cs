/*
 * Sets up a world with one canvas for the display tests, and shortens adding elements, adding
 * buttons and tapping. The screen size is set before the canvas is built, and a button starts as
 * an element, so both take the same anchors, parent and units. Input takes effect when the host
 * steps a frame, which Tap does for its caller. VectorAssert compares by distance, because layout
 * results are rounded floats.
 */
using System.Numerics;

namespace Croptown.Engine.Tests.Ui;

/// <summary>A world with one canvas on a chosen screen, and a short way to add elements to it.</summary>
internal sealed class DisplayFixture
{
    public DisplayFixture(Vector2 screen, Vector2? reference = null, float match = 0f)
    {
        Host = new TestWorld();
        Host.Input.ScreenSize = screen;
        Host.Build(_ =>
        {
            Canvas = Host.World.CreateObject("Canvas").AddBehaviour<Canvas>();
            // Without a reference the screen serves as its own, so both ratios are 1 and one unit
            // is one pixel.
            Canvas.ReferenceResolution = reference ?? screen;
            Canvas.MatchWidthOrHeight = match;
        });
    }

    public TestWorld Host { get; }
    /// <summary>
    /// Filled by the Build callback in the constructor, so tests can use it straight away.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;
    public World World => Host.World;
    public Display Display => Display.Of(World);

    /// <summary>An element pinned at one anchor point.</summary>
    public RectBox Element(string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var box = World.CreateObject(name, parent ?? Canvas.Transform).AddBehaviour<RectBox>();
        // Both anchors on one point: the parent's size adds nothing and SizeDelta is the whole
        // size.
        box.AnchorMin = box.AnchorMax = anchor;
        box.Pivot = pivot;
        box.SizeDelta = size;
        box.AnchoredPosition = position;
        return box;
    }

    public Button Button(string name, Vector2 position, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var box = Element(name, new(0.5f, 0.5f), new(0.5f, 0.5f), position, size, parent);
        box.GameObject.AddBehaviour<Image>();
        var button = box.GameObject.AddBehaviour<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A full press and release at one point, a frame each.</summary>
    public void Tap(Vector2 at)
    {
        Host.PointerPress(at);
        Host.Step();
        Host.PointerRelease();
        Host.Step();
    }
}

internal static class VectorAssert
{
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }

    public static void Near(Vector2 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Near(expected, new Vector2(actual.X, actual.Y), tolerance);
}
