using System.Numerics;

namespace Croptown.Engine;

/// <summary>Small builders for the ad network's display elements.</summary>
internal static class AdView
{
    /// <summary>An element spanning the given anchors of its parent, with an extra size when they meet.</summary>
    public static RectBox Element(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2? pivot = null, Vector2? size = null)
    {
        var box = world.CreateObject(name, parent).AddBehaviour<RectBox>();
        box.AnchorMin = anchorMin;
        box.AnchorMax = anchorMax;
        box.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        box.SizeDelta = size ?? Vector2.Zero;
        box.AnchoredPosition = Vector2.Zero;
        return box;
    }

    public static TextLabel Label(World world, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax,
        string text, float size, Alignment alignment, string font = FontNames.Regular)
    {
        var box = Element(world, name, parent, anchorMin, anchorMax);
        return box.GameObject.AddBehaviour(new TextLabel { Text = text, FontSize = size, Alignment = alignment, Font = font, Colour = Colour.White });
    }
}
