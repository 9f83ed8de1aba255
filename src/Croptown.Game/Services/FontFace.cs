using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>
/// A font as the localisation hands it out: a face the renderer knows, drawn plain or with an outline.
/// The outline is a share of the label's own size, so it reads the same on display and world labels.
/// </summary>
public readonly record struct FontFace(string Name, bool Outline)
{
    /// <summary>Outline width over font size.</summary>
    public const float OutlineShare = 0.08f;

    public void ApplyTo(TextElement label)
    {
        label.Font = Name;
        label.OutlineWidth = Outline ? label.FontSize * OutlineShare : 0f;
    }
}
