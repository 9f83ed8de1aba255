using Croptown.Engine;
using Croptown.Game.Content.Bot;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;
using Croptown.Game.UI;
using static Croptown.Game.Tests.Content.Screens.SeenColour;

namespace Croptown.Game.Tests.Content.Screens;

/// <summary>
/// What the display and the world show, seen through a colour-vision simulation: a busy farm (the bot plays a
/// new one for four minutes) with the upgrade window open, its state marks gathered every second from the
/// scene's own objects with the colours they are drawn in. Every state shows, every mark carries a word, and
/// for the eyes each colour-vision setting is for, no two states' colours come closer than <see cref="Apart"/>.
/// Then every text on the display and in the world stands out from what lies behind it.
/// </summary>
public class ColourAccessTests
{
    /// <summary>ΔE 1976 that two states' colours keep at least: well past "clearly different" (about 10) to allow for light and shade.</summary>
    public const double Apart = 30;

    /// <summary>The least contrast of a text with what is behind it.</summary>
    public const double LeastContrast = 4.5;

    public static TheoryData<ColourVision, Eyes[]> Visions => new()
    {
        { ColourVision.Off, new[] { Eyes.Usual } },
        { ColourVision.RedGreen, new[] { Eyes.Protanopia, Eyes.Deuteranopia } },
        { ColourVision.BlueYellow, new[] { Eyes.Tritanopia } },
    };

    [Theory]
    [MemberData(nameof(Visions))]
    public void The_state_marks_of_a_busy_farm_stay_apart_for_the_eyes_of_each_setting(ColourVision vision, Eyes[] eyes)
    {
        var host = FitTests.Game(1280, 720, 1f, settings: s => s.SetInt(SettingKeys.ColourVision, (int)vision));
        host.World.CreateObject("Bot").AddBehaviour(new AutoplayBot { Style = AutoplayStyle.Frugal });
        var seen = new Dictionary<MarkState, HashSet<Colour>>();
        var unworded = new SortedSet<string>();
        for (int second = 0; second < 240; second++)
        {
            host.StepSeconds(1f);
            Gather(host.World, seen, unworded);
        }
        // A full load over the player's head, and the upgrade window with its locked rows.
        host.World.Find("Bot")!.SetActive(false);
        UIManager.instance.playerCart!.inCart = GameManager.instance.maxCart;
        host.Step(2);
        Gather(host.World, seen, unworded);
        host.World.Objects.First(o => o.Name == "Upgrade button" && o.ActiveInHierarchy).GetBehaviour<Button>()!.Click();
        host.StepSeconds(1f);
        Gather(host.World, seen, unworded);

        Assert.Equal(Enum.GetValues<MarkState>(), seen.Keys.Order());
        Assert.Empty(unworded);
        var close = new List<string>();
        foreach (var e in eyes)
            foreach (var (a, b) in Pairs(seen.Keys.Order().ToList()))
                foreach (var ca in seen[a])
                    foreach (var cb in seen[b])
                        if (Distance(ca, cb, e) is var d && d < Apart) close.Add($"{e}: {a} and {b} are {d:0.0} apart");
        Assert.Empty(close);
    }

    [Fact]
    public void Every_text_stands_out_from_what_is_behind_it()
    {
        var host = FitTests.Game(1280, 720, 1f);
        host.World.CreateObject("Bot").AddBehaviour(new AutoplayBot { Style = AutoplayStyle.Frugal });
        host.StepSeconds(90f);
        host.World.Find("Bot")!.SetActive(false);
        var faint = new SortedSet<string>();
        CheckTexts(host.World, faint);
        var canvas = UIManager.instance.Transform;
        foreach (var popup in Enumerable.Range(0, canvas.ChildCount).Select(i => canvas.GetChild(i).GameObject).Where(o => o.GetBehaviour<ModalLayer>() is not null).ToList())
        {
            popup.SetActive(true);
            host.StepSeconds(2f);
            CheckTexts(host.World, faint);
            popup.SetActive(false);
            UIManager.instance.ResumeGame();
            host.Step();
        }
        Assert.Empty(faint);
    }

    private static void Gather(World world, Dictionary<MarkState, HashSet<Colour>> seen, SortedSet<string> unworded)
    {
        foreach (var mark in world.FindBehaviours<StateMark>())
        {
            if (!mark.GameObject.ActiveInHierarchy) continue;
            var colours = mark.models.Select(m => m.Colour).Concat(mark.pictures.Select(p => Over(p.Colour, BehindPicture(p)))).Concat(mark.texts.Select(t => t.Colour.WithAlpha(1f)));
            if (!seen.TryGetValue(mark.state, out var set)) seen[mark.state] = set = new HashSet<Colour>();
            set.UnionWith(colours);
            if (!Worded(mark)) unworded.Add($"{mark.state} on {mark.GameObject.Name}");
        }
    }

    /// <summary>A mark carries a word: its own text or one under it; a locked row says so.</summary>
    private static bool Worded(StateMark mark)
    {
        if (mark.state == MarkState.Locked)
        {
            string locked = LanguageManager.instance.GetText(TextRows.Locked);
            return Texts(mark.Transform.Parent!).Any(t => t.Text == locked);
        }
        return Texts(mark.Transform).Any(t => t.Text.Trim().Length > 0);
    }

    private static IEnumerable<TextElement> Texts(Transform t)
    {
        if (!t.GameObject.ActiveSelf) yield break;
        foreach (var text in t.GameObject.Behaviours.OfType<TextElement>()) yield return text;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var text in Texts(t.GetChild(i))) yield return text;
    }

    private static void CheckTexts(World world, SortedSet<string> faint)
    {
        foreach (var label in world.FindBehaviours<TextLabel>())
        {
            if (!label.IsActiveAndEnabled || label.Text.Trim().Length == 0 || !label.GameObject.ActiveInHierarchy) continue;
            var ink = label.Colour.WithAlpha(1f);
            Colour? behind = label.HasOutline ? label.OutlineColour.WithAlpha(1f) : Behind(label.Transform, label.Box.ScreenRect.Centre);
            if (behind is null) faint.Add($"'{label.Text}' ({label.GameObject.Name}) stands on the world without an outline");
            else if (Contrast(ink, behind.Value) is var c && c < LeastContrast) faint.Add($"'{label.Text}' ({label.Transform.Parent?.GameObject.Name}/{label.GameObject.Name}) {c:0.00} : 1, {ink} on {behind}");
        }
        foreach (var label in world.FindBehaviours<WorldLabel>())
        {
            if (!label.IsActiveAndEnabled || label.Text.Trim().Length == 0 || !label.GameObject.ActiveInHierarchy) continue;
            if (!label.HasOutline) faint.Add($"'{label.Text}' ({label.GameObject.Name}) stands in the world without an outline");
            else if (Contrast(label.Colour, label.OutlineColour) is var c && c < LeastContrast) faint.Add($"'{label.Text}' ({label.GameObject.Name}) {c:0.00} : 1 on its outline");
        }
    }

    /// <summary>The colour under a screen point from the pictures of <paramref name="t"/> and its parents, the nearest opaque one and those over it; null over the world.</summary>
    private static Colour? Behind(Transform t, System.Numerics.Vector2 at)
    {
        var layers = new List<Colour>();
        for (var walk = t; walk is not null; walk = walk.Parent)
        {
            if (walk.GameObject.GetBehaviour<Image>() is not { Enabled: true } image || !image.Box.ScreenRect.Contains(at)) continue;
            layers.Add(image.Colour);
            if (image.Colour.A >= 0.99f) break;
        }
        if (layers.Count == 0 || layers[^1].A < 0.99f) return null;
        var colour = layers[^1];
        for (int i = layers.Count - 2; i >= 0; i--) colour = Over(layers[i], colour);
        return colour;
    }

    private static Colour BehindPicture(Image picture) =>
        picture.Transform.Parent is { } parent ? Behind(parent, picture.Box.ScreenRect.Centre) ?? Colour.White : Colour.White;

    private static IEnumerable<(T, T)> Pairs<T>(IReadOnlyList<T> items)
    {
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
                yield return (items[i], items[j]);
    }
}
