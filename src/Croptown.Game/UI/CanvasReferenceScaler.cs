using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>
/// Fits a portrait layout to the screen: on screens at least as tall as 16:9 the layout follows the
/// width and grows in height; on wider ones it follows the height. A desktop window can change shape,
/// so the fit is made again whenever the screen size changes.
/// </summary>
public class CanvasReferenceScaler : Behaviour
{
    public Canvas? cs;

    /// <summary>The player's display scale: above 1 everything on the display is drawn bigger.</summary>
    public float displayScale = 1f;

    private Vector2 authoredReference;
    private float authoredMatch;
    private Vector2 fittedScreen;

    protected override void OnFirstFrame()
    {
        cs = GetBehaviour<Canvas>();
        if (cs is null) return;
        authoredReference = cs.ReferenceResolution;
        authoredMatch = cs.MatchWidthOrHeight;
        Fit();
    }

    protected override void OnFrame()
    {
        if (cs is not null && Input.ScreenSize != fittedScreen) Fit();
    }

    public Vector2 GetScreenReferenceResolution() => cs?.ReferenceResolution ?? authoredReference;

    /// <summary>Draws the display <paramref name="scale"/> times its fitted size, from now on.</summary>
    public void SetDisplayScale(float scale)
    {
        displayScale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        if (cs is not null) Fit();
    }

    private void Fit()
    {
        var screen = Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return; // a minimised window keeps the last fit
        fittedScreen = screen;
        float aspect = screen.Y / screen.X;
        // A smaller reference makes every unit more pixels.
        var reference = authoredReference / displayScale;
        if ((double)aspect >= 1.777)
        {
            cs!.MatchWidthOrHeight = authoredMatch;
            cs.ReferenceResolution = new Vector2(reference.X, reference.X * aspect);
        }
        else
        {
            cs!.ReferenceResolution = reference;
            cs.MatchWidthOrHeight = 1f;
        }
    }
}
