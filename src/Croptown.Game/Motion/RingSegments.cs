using Croptown.Engine;

namespace Croptown.Game.Motion;

/// <summary>Lights a ring's segments, clockwise from the top, as far as its fill image is filled.</summary>
public class RingSegments : Behaviour
{
    public Image? fill;
    public GameObject[] segments = Array.Empty<GameObject>();

    private int shown = -1;

    protected override void OnLateFrame()
    {
        if (fill is null) return;
        int lit = Lit(fill.FillAmount, segments.Length);
        if (lit == shown) return;
        shown = lit;
        for (int i = 0; i < segments.Length; i++) segments[i].SetActive(i < lit);
    }

    /// <summary>Segments lit for a fill: a segment lights once the fill has reached its middle.</summary>
    public static int Lit(float fill, int count) => Math.Clamp((int)MathF.Floor(fill * count + 0.5f), 0, count);
}
