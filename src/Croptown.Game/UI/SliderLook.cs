using System.Numerics;
using Croptown.Engine;

namespace Croptown.Game.UI;

/// <summary>Shows a slider's value: the fill up to it and the knob on it.</summary>
public class SliderLook : Behaviour
{
    public Slider? slider;
    public Image? fill;
    public RectBox? knob;

    protected override void OnFrame()
    {
        if (slider is null) return;
        float t = slider.Fraction;
        if (fill is not null) fill.FillAmount = t;
        if (knob is not null) knob.AnchoredPosition = new Vector2(t * slider.Box.SizeDelta.X, 0f);
    }
}
