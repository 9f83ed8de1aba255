using System.Numerics;

namespace Croptown.Engine;

/// <summary>
/// A horizontal slider over its element's rectangle: a press or a drag sets the value from where the
/// pointer is across it, and with key focus on it left and right move it a step. Values run from
/// <see cref="Min"/> to <see cref="Max"/> in whole <see cref="Step"/>s. It carries a button, so focus
/// reaches it like any other control.
/// </summary>
public sealed class Slider : Behaviour
{
    private float value;

    public RectBox Box { get; private set; } = null!;

    /// <summary>The button focus lands on; its clicks do nothing of their own.</summary>
    public Button Button { get; private set; } = null!;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;

    /// <summary>The smallest change, and what one key press moves; 0 leaves the value continuous (a key moves a tenth).</summary>
    public float Step { get; set; } = 0.05f;

    /// <summary>Runs with the new value whenever the value changes.</summary>
    public event Action<float>? Changed;

    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Where the value sits between <see cref="Min"/> and <see cref="Max"/>, 0 to 1, for drawing the fill.</summary>
    public float Fraction => Max > Min ? (value - Min) / (Max - Min) : 0f;

    /// <summary>Sets the value without telling the listeners (showing a stored setting).</summary>
    public void Show(float shown) => SetValue(shown, notify: false);

    /// <summary>Moves the value by whole steps (negative to the left).</summary>
    public void Nudge(int steps)
    {
        float step = Step > 0f ? Step : (Max - Min) / 10f;
        Value = value + steps * step;
    }

    internal override void OnAttached()
    {
        Box = RectBox.On(GameObject);
        Button = GameObject.GetBehaviour<Button>() ?? GameObject.AddBehaviour<Button>();
    }

    /// <summary>The pointer is at a screen point: the value follows its place across the rectangle.</summary>
    internal void PointAt(Vector2 screenPoint)
    {
        var rect = Box.ScreenRect;
        if (rect.Width <= 0f) return;
        float t = Math.Clamp((screenPoint.X - rect.Min.X) / rect.Width, 0f, 1f);
        Value = Min + t * (Max - Min);
    }

    private void SetValue(float wanted, bool notify)
    {
        float v = float.IsNaN(wanted) ? Min : Math.Clamp(wanted, Math.Min(Min, Max), Math.Max(Min, Max));
        if (Step > 0f) v = Math.Clamp(Min + MathF.Round((v - Min) / Step) * Step, Math.Min(Min, Max), Math.Max(Min, Max));
        if (v == value) return;
        value = v;
        if (notify) Changed?.Invoke(v);
    }
}
