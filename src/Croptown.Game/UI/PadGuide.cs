using System.Globalization;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// Leads the player. While the first entries are being bought it points at the one thing worth doing
/// now (<see cref="GuideStep.Choose"/>): a bobbing arrow over it, its standing place outlined on the
/// floor, a hint at the top of the screen, and a pointer at the screen's edge while it is off screen.
/// Later only the pad on sale is pointed at, with a "Requires level N" badge while it waits for a level.
/// Also marks a full load with "MAX" over the player's stack. On a new game it starts once the welcome
/// wheel has closed, showing the first pad before handing the camera back.
/// </summary>
public class PadGuide : Behaviour
{
    /// <summary>Metres above a target the arrow hovers, how far it bobs and how fast.</summary>
    public const float ArrowHeight = 2.6f, BobHeight = 0.3f, BobSpeed = 4f;
    /// <summary>Pixels between the edge pointer and the screen's edge.</summary>
    public const float EdgeMargin = 70f;
    /// <summary>Metres above the load's top slot the full sign stands.</summary>
    public const float FullSignLift = 0.7f;
    /// <summary>The whole loop is guided until this many entries are bought; then only the pad on sale.</summary>
    public const int LoopGuideEntries = 6;
    /// <summary>Seconds a new game waits for the welcome wheel before guiding without it.</summary>
    public const float WelcomeWait = 5f;
    /// <summary>Metres the floor outline keeps round a target's volume, and the width of its lines.</summary>
    public const float OutlineMargin = 0.25f, OutlineLine = 0.16f;

    public GameObject? arrow;
    public WorldLabel? levelBadge;
    public RectBox? edgePointer;
    public WorldLabel? fullSign;
    public Cart? playerCart;
    public GameObject? player;
    /// <summary>The floor outline: four strips, north, south, east and west.</summary>
    public GameObject? outline;
    /// <summary>How high the outline lies: just over the floor marks, so it is drawn above them.</summary>
    public float outlineHeight;
    public TextLabel? hint;

    /// <summary>What the guidance points at now; nothing before it has started.</summary>
    public GuideStep Current { get; private set; } = GuideStep.Nothing;

    /// <summary>Whether the guidance has started (on a new game, once the welcome wheel has closed).</summary>
    public bool Started { get; private set; }

    private int badgeLevel = -1;
    private float badgeLanguage = float.NaN;
    private float signLanguage = float.NaN;
    private float hintLanguage = float.NaN;
    private int hintRow = -1;
    private GameObject? outlined;
    private bool welcomeOpened;
    private float waited;

    /// <summary>Whether the pad still waits for the player's level.</summary>
    public static bool WaitsForLevel(Unlock pad, GameManager gm) => pad.minLevel > 0 && gm.level < pad.minLevel;

    /// <summary>
    /// Where the edge pointer stands for a point at <paramref name="screen"/> (pixels, y up; z its depth,
    /// negative behind the camera) and which way it turns (degrees anticlockwise from up), or null while
    /// the point is on screen. The lowest <paramref name="bottomCovered"/> pixels count as off screen.
    /// </summary>
    public static (Vector2 Position, float Degrees)? EdgePlace(Vector3 screen, Vector2 size, float margin, float bottomCovered = 0f)
    {
        var point = new Vector2(screen.X, screen.Y);
        bool onScreen = screen.Z > 0f && point.X >= 0f && point.Y >= bottomCovered && point.X <= size.X && point.Y <= size.Y;
        if (onScreen) return null;
        // The pointer keeps to the screen above what covers its bottom (the banner).
        var bottom = new Vector2(0f, MathF.Min(bottomCovered, size.Y * 0.5f));
        point -= bottom;
        size -= bottom;
        var centre = size * 0.5f;
        var direction = point - centre;
        // Behind the camera the projection mirrors through the centre.
        if (screen.Z <= 0f) direction = -direction;
        if (direction.LengthSquared() < 1e-6f) direction = new Vector2(0f, -1f);
        var half = centre - new Vector2(margin);
        float scale = MathF.Min(MathF.Abs(half.X / MathF.Max(MathF.Abs(direction.X), 1e-6f)), MathF.Abs(half.Y / MathF.Max(MathF.Abs(direction.Y), 1e-6f)));
        float degrees = MathF.Atan2(-direction.X, direction.Y) * 180f / MathF.PI;
        return (bottom + centre + direction * scale, degrees);
    }

    protected override void OnLateFrame()
    {
        var gm = GameManager.instance;
        if (!gm.Exists()) return;
        var pad = Unlock.OnSale(gm);
        bool waits = pad is not null && WaitsForLevel(pad, gm);
        if (!Started && ReadyToStart(gm, pad)) Start(gm, pad);
        bool wholeLoop = Started && PacingRecorder.EntriesBought(gm) < LoopGuideEntries && player is not null && player.ActiveInHierarchy && gm.truckTime <= 0f;
        Current = wholeLoop ? GuideStep.Choose(World, gm, pad, waits, player!, playerCart)
            : Started && pad is not null && !waits ? new GuideStep(GuideAction.Buy, pad.GameObject) : GuideStep.Nothing;
        // A finished farm: the road on to the next one.
        if (Started && gm.orderFinished && FarmRoad.Next(World) is { Open: true } road) Current = new GuideStep(GuideAction.Road, road.GameObject);
        ShowArrow(Current.Target);
        ShowOutline(Current.Target);
        // Words help while the loop is new; later the arrow says enough.
        ShowHint(wholeLoop && Display.Of(World).TopModal is null ? Current.HintRow : -1);
        ShowBadge(Started && waits ? pad : null);
        PointAtEdge(Current.Target ?? (Started ? pad?.GameObject : null));
        ShowFullSign(gm);
    }

    /// <summary>
    /// A saved game is guided at once. A new game waits for its welcome wheel to open and close, so the
    /// first thing pointed at is not hidden behind it; a wheel that never comes is waited for a while only.
    /// </summary>
    private bool ReadyToStart(GameManager gm, Unlock? pad)
    {
        if (pad is null && gm.currentUnlocked == 0) return false;
        if (!NewGame) return true;
        var welcome = UIManager.instance.Exists() ? UIManager.instance.FirstSpinWheel : null;
        if (welcome is { ActiveInHierarchy: true }) welcomeOpened = true;
        else if (welcomeOpened) return true;
        waited += Time.Delta;
        return !welcomeOpened && waited > WelcomeWait;
    }

    /// <summary>A new game (no save record at start) opens the guidance with the camera on the first pad.</summary>
    private void Start(GameManager gm, Unlock? pad)
    {
        Started = true;
        if (NewGame && gm.currentUnlocked == 0 && pad is not null) gm.StartRoutine(gm.DelayFocus(pad.GameObject));
    }

    private static bool NewGame => DataManager.instance.Exists() && DataManager.instance.gameData is null;

    private void ShowArrow(GameObject? target)
    {
        if (arrow is null) return;
        arrow.SetActive(target is not null);
        if (target is null) return;
        float bob = BobHeight * 0.5f * (1f + MathF.Sin((float)Time.SinceStart * BobSpeed * Calm.BobRate(World)));
        arrow.Transform.Position = target.Transform.Position + new Vector3(0f, ArrowHeight + bob, 0f);
    }

    /// <summary>Outlines on the floor the volume the player steps into to do the step.</summary>
    private void ShowOutline(GameObject? target)
    {
        if (outline is null) return;
        outline.SetActive(target is not null);
        if (target is null) return;
        float pulse = 1f + 0.04f * MathF.Sin((float)Time.SinceStart * BobSpeed * 1.5f * Calm.BobRate(World));
        outline.Transform.LocalScale = new Vector3(pulse, 1f, pulse);
        if (target == outlined) return;
        outlined = target;
        var box = Volume(target);
        var size = new Vector2(box?.Size.X ?? 2f, box?.Size.Z ?? 2f) * Scale2(target.Transform) + new Vector2(2f * OutlineMargin);
        var centre = box?.Center ?? Vector3.Zero;
        outline.Transform.Position = target.Transform.TransformPoint(centre with { Y = 0f }) with { Y = outlineHeight };
        outline.Transform.Rotation = target.Transform.Rotation;
        float hx = (size.X - OutlineLine) * 0.5f, hz = (size.Y - OutlineLine) * 0.5f;
        var t = outline.Transform;
        Place(t.GetChild(0), new(0f, 0f, hz), new(size.X, 0.02f, OutlineLine));
        Place(t.GetChild(1), new(0f, 0f, -hz), new(size.X, 0.02f, OutlineLine));
        Place(t.GetChild(2), new(hx, 0f, 0f), new(OutlineLine, 0.02f, size.Y - 2f * OutlineLine));
        Place(t.GetChild(3), new(-hx, 0f, 0f), new(OutlineLine, 0.02f, size.Y - 2f * OutlineLine));
    }

    private static void Place(Transform strip, Vector3 at, Vector3 size)
    {
        strip.LocalPosition = at;
        strip.LocalScale = size;
    }

    /// <summary>The trigger volume the player steps into: the target's own, or the first one under it.</summary>
    private static BoxCollider? Volume(GameObject target)
    {
        boxes.Clear();
        target.GetBehaviours(boxes);
        foreach (var box in boxes)
            if (box.IsTrigger) return box;
        return boxes.Count > 0 ? boxes[0] : null;
    }

    private static readonly List<BoxCollider> boxes = new();

    private static Vector2 Scale2(Transform t) => new(MathF.Abs(t.LossyScale.X), MathF.Abs(t.LossyScale.Z));

    private void ShowHint(int row)
    {
        if (hint is null) return;
        var holder = hint.Transform.Parent?.GameObject ?? hint.GameObject;
        holder.SetActive(row >= 0);
        float language = Language?.language ?? float.NaN;
        if (row < 0 || (row == hintRow && language.Equals(hintLanguage))) return;
        hintRow = row;
        hintLanguage = language;
        hint.Text = Language?.GetText(row) ?? "";
    }

    private void ShowBadge(Unlock? pad)
    {
        if (levelBadge is null) return;
        levelBadge.GameObject.SetActive(pad is not null);
        if (pad is null) return;
        levelBadge.Transform.Position = pad.Transform.Position + new Vector3(0f, 1.2f, 0f);
        float language = Language?.language ?? float.NaN;
        if (pad.minLevel == badgeLevel && language.Equals(badgeLanguage)) return;
        badgeLevel = pad.minLevel;
        badgeLanguage = language;
        levelBadge.Text = BadgeText(Language?.GetText(TextRows.RequiresLevel) ?? "", pad.minLevel);
    }

    /// <summary>The badge's text: the language's words for "requires level" and the level.</summary>
    public static string BadgeText(string words, int level) =>
        (words.Length > 0 ? words + " " : "") + level.ToString(CultureInfo.InvariantCulture);

    private void PointAtEdge(GameObject? target)
    {
        if (edgePointer is null) return;
        var brain = World.GetService<CameraRig>()?.Main;
        var place = target is null || brain is null ? null
            : EdgePlace(brain.WorldToScreen(target.Transform.Position + new Vector3(0f, 1f, 0f)), Input.ScreenSize, EdgeMargin, AdNetwork.Of(World).BottomBannerHeight);
        edgePointer.GameObject.SetActive(place is not null);
        if (place is not { } at) return;
        edgePointer.Transform.Position = new Vector3(at.Position, 0f);
        edgePointer.Transform.LocalEulerAngles = new Vector3(0f, 0f, at.Degrees);
    }

    private void ShowFullSign(GameManager gm)
    {
        if (fullSign is null || playerCart is null) return;
        bool full = gm.maxCart > 0 && playerCart.inCart >= gm.maxCart && gm.truckTime <= 0f;
        fullSign.GameObject.SetActive(full);
        if (!full) return;
        var slots = playerCart.CartPos;
        var top = slots.Length > 0 ? slots[Math.Min(playerCart.inCart, slots.Length) - 1].Transform.Position : playerCart.Transform.Position;
        fullSign.Transform.Position = top + new Vector3(0f, FullSignLift, 0f);
        float language = Language?.language ?? float.NaN;
        if (language.Equals(signLanguage)) return;
        signLanguage = language;
        fullSign.Text = (Language?.GetText(TextRows.Max) ?? "Max").ToUpper(CultureInfo.CurrentCulture);
    }

    private static LanguageManager? Language => LanguageManager.instance.Exists() ? LanguageManager.instance : null;
}
