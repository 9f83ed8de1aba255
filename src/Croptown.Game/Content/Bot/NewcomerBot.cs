using System.Globalization;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Content.Bot;

/// <summary>
/// Plays as somebody who has never seen the game: it does only what the display points to. With a
/// popup up it presses the focused button (focusing the first one, as a key would, when none has the
/// focus); otherwise it walks, through the joystick, into the spot the guidance outlines and stands
/// there. It reads nothing else of the scene. It logs when the first sale and each purchase came, in
/// real seconds of play, so a run measures how well the guidance teaches.
/// </summary>
public sealed class NewcomerBot : Behaviour
{
    /// <summary>Frames a button must stand still before it is pressed: a finger misses a moving one.</summary>
    private const int SteadyFrames = 5;
    /// <summary>Real seconds a pressed popup button may leave its popup open before the next button is tried.</summary>
    private const double PressPatience = 3.0;
    /// <summary>Seconds the bot stands in a shelf's outline with its load untouched before stepping out and in again.</summary>
    private const float ShelfPatience = 1.5f;
    /// <summary>Metres from the outlined centre that count as standing in it.</summary>
    private const float Arrived = 0.35f;

    private readonly List<Vector3> corners = new();
    private int corner;
    private GameObject? pathFor;
    private float pathAge;
    private bool pressing;
    private Button? watched;
    private Vector2 watchedAt;
    private int steady;
    private Button? lastPressed;
    private double pressedAt;
    private float inShelfFor;
    private int loadAtShelf;
    private float backingOff;
    private PadGuide? guide;
    private bool soldLogged;
    private int entriesLogged;

    /// <summary>Real seconds of play when the first goods were sold, or a negative number before.</summary>
    public double FirstSale { get; private set; } = -1;

    protected override void OnFrame()
    {
        var display = Display.Of(World);
        display.GamepadStick = Vector2.Zero;
        LogMilestones();
        if (pressing)
        {
            Input.SetPointer(Input.PointerPosition, false);
            pressing = false;
            return;
        }
        if (CloseAdvertisement() || PressFocused(display)) return;
        guide ??= World.FindBehaviour<PadGuide>();
        var player = guide?.player;
        if (guide is null || player is null || !player.ActiveInHierarchy) return;
        display.GamepadStick = Walk(player, guide.Current);
    }

    /// <summary>An advertisement in front is closed once its close button works, as anybody would.</summary>
    private bool CloseAdvertisement()
    {
        var ads = AdNetwork.Of(World);
        if (ads.Overlay is not { ActiveInHierarchy: true }) return false;
        if (ads.CloseButton is { Interactable: true } close && Steady(close)) Press(close);
        return true;
    }

    /// <summary>
    /// With a popup up, the focused button is pressed once it stands still. A press that leaves the
    /// popup open for a while (an advertisement that could not come) moves the focus on, as Tab would.
    /// </summary>
    private bool PressFocused(Display display)
    {
        if (display.TopModal is null) return false;
        var focused = display.FocusedButton;
        if (focused is null || !focused.Interactable)
        {
            display.MoveFocus(Vector2.Zero);
            return true;
        }
        if (focused == lastPressed && Time.RealSinceStart - pressedAt < PressPatience) return true;
        if (focused == lastPressed)
        {
            display.FocusNext(backwards: false);
            lastPressed = null;
            return true;
        }
        if (Steady(focused))
        {
            Press(focused);
            lastPressed = focused;
            pressedAt = Time.RealSinceStart;
        }
        return true;
    }

    private void Press(Button button)
    {
        var rect = button.Box.ScreenRect;
        Input.SetPointer((rect.Min + rect.Max) / 2f, true);
        pressing = true;
    }

    private bool Steady(Button button)
    {
        var rect = button.Box.ScreenRect;
        var at = (rect.Min + rect.Max) / 2f;
        steady = button == watched && Vector2.Distance(at, watchedAt) < 0.5f ? steady + 1 : 0;
        watched = button;
        watchedAt = at;
        return steady >= SteadyFrames;
    }

    /// <summary>Joystick axes into the outlined spot of the step, along a path round what stands in the way; zero once there.</summary>
    private Vector2 Walk(GameObject player, GuideStep step)
    {
        if (step.Target is null || guide?.outline is not { ActiveInHierarchy: true } outline) return Vector2.Zero;
        var goal = outline.Transform.Position;
        var from = player.Transform.Position;
        float away = Flat(goal - from).Length();
        if (step.Action == GuideAction.Stock && NeedsStepOut(away)) return Stick(goal + StepOut - from);
        if (away < Arrived) return Vector2.Zero;

        pathAge += Time.Delta;
        if (pathFor != step.Target || pathAge > 1f)
        {
            pathFor = step.Target;
            pathAge = 0f;
            corner = 0;
            corners.Clear();
            var nav = World.GetService<NavGrid>();
            if (nav is null || !nav.TryFindPath(from, goal, corners) || corners.Count == 0) corners.Add(goal);
        }
        while (corner < corners.Count - 1 && Flat(from - corners[corner]).Length() < 0.5f) corner++;
        return Stick(corners[Math.Min(corner, corners.Count - 1)] - from);
    }

    /// <summary>Where a carrier steps out to, from the middle of a shelf's outline: into the aisle in front of it.</summary>
    private static readonly Vector3 StepOut = new(0f, 0f, 2.5f);

    /// <summary>Joystick axes along a direction on the ground.</summary>
    private static Vector2 Stick(Vector3 direction)
    {
        var d = Flat(direction);
        if (d.LengthSquared() < 1e-6f) return Vector2.Zero;
        d = Vector3.Normalize(d);
        // The stick is mirrored: axes (h, v) move along (−h, 0, −v).
        return new Vector2(-d.X, -d.Z);
    }

    /// <summary>
    /// A shelf takes a load as the carrier steps in; one that took nothing (the load was busy) is
    /// stepped out of and into again.
    /// </summary>
    private bool NeedsStepOut(float away)
    {
        int load = guide?.playerCart?.inCart ?? 0;
        if (backingOff > 0f)
        {
            backingOff -= Time.Delta;
            return backingOff > 0f;
        }
        if (away > 1.2f || load != loadAtShelf)
        {
            inShelfFor = 0f;
            loadAtShelf = load;
            return false;
        }
        inShelfFor += Time.Delta;
        if (inShelfFor < ShelfPatience) return false;
        inShelfFor = 0f;
        backingOff = 0.6f;
        return true;
    }

    private void LogMilestones()
    {
        var gm = GameManager.instance;
        if (!soldLogged && PlayStats.goodsSold > 0)
        {
            soldLogged = true;
            FirstSale = Time.RealSinceStart;
            Log.Info($"Newcomer: first sale after {Seconds(FirstSale)} s.");
        }
        if (!gm.Exists()) return;
        int bought = PacingRecorder.EntriesBought(gm);
        for (; entriesLogged < bought; entriesLogged++)
            Log.Info($"Newcomer: entry {entriesLogged + 1} bought after {Seconds(Time.RealSinceStart)} s.");
    }

    private static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
