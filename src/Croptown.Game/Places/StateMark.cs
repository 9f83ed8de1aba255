using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.Places;

/// <summary>
/// Paints the parts of a state mark (models, pictures, texts) in its state's colour for the player's colour
/// vision, and again whenever that setting changes. Pictures and texts keep their own transparency; a text
/// takes the outline, white or the dark one, that stands out more against its colour.
/// </summary>
public class StateMark : Behaviour
{
    public MarkState state;
    public MeshRenderer[] models = Array.Empty<MeshRenderer>();
    public Image[] pictures = Array.Empty<Image>();
    public TextElement[] texts = Array.Empty<TextElement>();
    /// <summary>The dark outline a text takes when it stands out more than white against the colour.</summary>
    public Colour darkOutline;

    private ColourVision? painted;

    /// <summary>The colour the mark shows now.</summary>
    public Colour Colour => StatePalette.Of(state, painted ?? StatePalette.Vision(World));

    protected override void OnEnabled() => Paint();

    protected override void OnFrame() => Paint();

    private void Paint()
    {
        var vision = StatePalette.Vision(World);
        if (painted == vision) return;
        painted = vision;
        var colour = StatePalette.Of(state, vision);
        foreach (var model in models) model.Colour = colour;
        foreach (var picture in pictures) picture.Colour = colour.WithAlpha(picture.Colour.A);
        foreach (var text in texts)
        {
            text.Colour = colour.WithAlpha(text.Colour.A);
            text.OutlineColour = Colour.Contrast(colour, Colour.White) >= Colour.Contrast(colour, darkOutline) ? Colour.White : darkOutline;
        }
    }
}
