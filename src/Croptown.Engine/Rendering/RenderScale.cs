using System.Globalization;

namespace Croptown.Engine;

/// <summary>
/// The share of the window's resolution the 3D scene is drawn at (the display is always drawn at the
/// window's own). Fixed, or automatic: lowered a step when frames run long, raised a step when the
/// frames have clearly room for it. A software renderer's cost follows the pixels it fills, so a
/// scale of 0.7 costs the 3D scene about half of 1; but the display and the stretch over the window are
/// drawn at full size whatever the scale, so a step down that did not make the frames clearly shorter is
/// taken back, and the scale stays above it for a while.
/// </summary>
public sealed class RenderScale
{
    public const float Min = 0.5f, Max = 1f, Step = 0.1f;

    /// <summary>Steps the scale takes at least when it first leaves the full resolution.</summary>
    public const int FirstStepsOffFull = 3;
    /// <summary>Frames looked at before each decision: a quarter of a second at 60 frames a second.</summary>
    public const int Window = 15;

    /// <summary>Decisions after a lowering before the scale may rise again, so it does not swing back and forth.</summary>
    public const int RiseHoldAfterLowering = 8;

    /// <summary>Decisions a step down that did not pay keeps the scale above it: ten seconds at 60 frames a second.</summary>
    public const int FloorHold = 40;

    /// <summary>A step down pays when the frames after it take at most this share of what they took before.</summary>
    public const double PayingShare = 0.9;

    private int frames, over, hold, floorHold;
    private double busy;
    // The scale before the last step down and what frames took there, until the frames after it tell whether it paid.
    private float steppedFrom;
    private double meanBefore;
    private float floor = Min;

    private RenderScale(bool automatic, float current)
    {
        Automatic = automatic;
        Current = current;
    }

    /// <summary>Follows the frames, starting at the full resolution.</summary>
    public static RenderScale Auto() => new(true, Max);

    /// <summary>Always <paramref name="scale"/>, brought into <see cref="Min"/> to <see cref="Max"/>.</summary>
    public static RenderScale Fixed(float scale) => new(false, Math.Clamp(scale, Min, Max));

    public bool Automatic { get; }

    /// <summary>The scale the next frame is drawn at.</summary>
    public float Current { get; private set; }

    /// <summary>"auto", or the fixed scale with two decimals.</summary>
    public string Name => Automatic ? "auto" : Current.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Reads "auto" or a number from 0.5 to 1.</summary>
    public static bool TryParse(string? text, out RenderScale scale)
    {
        string t = text?.Trim() ?? "";
        if (t.Equals("auto", StringComparison.OrdinalIgnoreCase))
        {
            scale = Auto();
            return true;
        }
        if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && value >= Min && value <= Max)
        {
            scale = Fixed(value);
            return true;
        }
        scale = Auto();
        return false;
    }

    /// <summary>
    /// Counts a finished frame: <paramref name="busyMs"/> of work (update, drawing, the buffer swap; not the
    /// wait for the frame's slot) against a slot of <paramref name="budgetMs"/>.
    /// </summary>
    public void AddFrame(double busyMs, double budgetMs)
    {
        if (!Automatic || !double.IsFinite(busyMs) || budgetMs <= 0) return;
        frames++;
        busy += busyMs;
        if (busyMs > budgetMs) over++;
        if (frames < Window) return;
        double mean = busy / frames;
        bool longFrames = over >= 2 || mean > 0.85 * budgetMs;
        if (floorHold > 0 && --floorHold == 0) floor = Min;
        if (steppedFrom > 0f && mean > PayingShare * meanBefore)
        {
            // The step down did not pay: back up, and not below that for a while.
            Set(steppedFrom);
            floor = steppedFrom;
            floorHold = FloorHold;
            hold = RiseHoldAfterLowering;
            steppedFrom = 0f;
        }
        else
        {
            steppedFrom = 0f;
            // Far over: two steps at once, the frames cannot wait for a second decision.
            if (longFrames && Current > floor) LowerFrom(mean, over >= Window / 3 || mean > budgetMs ? 2 : 1);
            else if (hold > 0) hold--;
            else if (over == 0 && Current < Max)
            {
                float next = MathF.Min(Max, Current + Step);
                // What the frames would cost at the next step if all their work followed the pixels.
                double expected = mean * (next * next) / (Current * Current);
                if (expected < 0.75 * budgetMs) Set(next);
            }
        }
        frames = over = 0;
        busy = 0;
    }

    private void LowerFrom(double mean, int steps)
    {
        // Off the full resolution the scene is stretched over the window, a full-size pass of its own: the first
        // step down goes far enough to pay for it, or it would never pay and always be taken back.
        if (Current >= Max) steps = Math.Max(steps, FirstStepsOffFull);
        (steppedFrom, meanBefore) = (Current, mean);
        Set(MathF.Max(floor, Current - steps * Step));
        hold = RiseHoldAfterLowering;
    }

    private void Set(float scale) => Current = Math.Clamp(MathF.Round(scale * 10f) / 10f, Min, Max);
}
