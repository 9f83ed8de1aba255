using System.Globalization;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Agents;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// Keeps the pad on sale findable: a bobbing arrow over it, a pointer at the screen's edge while it is
/// off screen, a "Requires level N" badge while it waits for a level. Also marks a full load with
/// "MAX" over the player's stack, and on a new game shows the first pad before handing the camera back.
/// </summary>
public class PadGuide : Behaviour
{
    /// <summary>Metres above a pad the arrow hovers, how far it bobs and how fast.</summary>
    public const float ArrowHeight = 2.6f, BobHeight = 0.3f, BobSpeed = 4f;
    /// <summary>Pixels between the edge pointer and the screen's edge.</summary>
    public const float EdgeMargin = 70f;
    /// <summary>Metres above the load's top slot the full sign stands.</summary>
    public const float FullSignLift = 0.7f;

    public GameObject? arrow;
    public WorldLabel? levelBadge;
    public RectBox? edgePointer;
    public WorldLabel? fullSign;
    public Cart? playerCart;

    private int badgeLevel = -1;
    private float badgeLanguage = float.NaN;
    private float signLanguage = float.NaN;
    private bool focused;

    /// <summary>The pad of the entry now on sale, or null when every entry is bought.</summary>
    public static Unlock? PadOnSale(GameManager gm)
    {
        var order = gm.unlockOrder;
        if (order.Length == 0) return null;
        var pad = GameManager.Pad(order[Math.Clamp(gm.currentUnlocked, 0, order.Length - 1)]);
        var unlock = pad?.GetBehaviour<Unlock>();
        return unlock is not null && pad!.ActiveInHierarchy && !unlock.unlocked ? unlock : null;
    }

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
        var pad = PadOnSale(gm);
        bool waits = pad is not null && WaitsForLevel(pad, gm);
        ShowArrow(pad is not null && !waits ? pad : null);
        ShowBadge(waits ? pad : null);
        PointAtEdge(pad);
        ShowFullSign(gm);
        if (!focused && pad is not null) FocusFirstPad(gm, pad);
    }

    private void ShowArrow(Unlock? pad)
    {
        if (arrow is null) return;
        arrow.SetActive(pad is not null);
        if (pad is null) return;
        float bob = BobHeight * 0.5f * (1f + MathF.Sin((float)Time.SinceStart * BobSpeed * Calm.BobRate(World)));
        arrow.Transform.Position = pad.Transform.Position + new Vector3(0f, ArrowHeight + bob, 0f);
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

    private void PointAtEdge(Unlock? pad)
    {
        if (edgePointer is null) return;
        var brain = World.GetService<CameraRig>()?.Main;
        var place = pad is null || brain is null ? null
            : EdgePlace(brain.WorldToScreen(pad.Transform.Position + new Vector3(0f, 1f, 0f)), Input.ScreenSize, EdgeMargin, AdNetwork.Of(World).BottomBannerHeight);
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

    /// <summary>A new game (no save record at start) opens with the camera on the first pad.</summary>
    private void FocusFirstPad(GameManager gm, Unlock pad)
    {
        focused = true;
        bool newGame = DataManager.instance.Exists() && DataManager.instance.gameData is null;
        if (newGame && gm.currentUnlocked == 0) gm.StartRoutine(gm.DelayFocus(pad.GameObject));
    }

    private static LanguageManager? Language => LanguageManager.instance.Exists() ? LanguageManager.instance : null;
}
