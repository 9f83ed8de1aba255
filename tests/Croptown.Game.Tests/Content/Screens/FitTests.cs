using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Services;
using Croptown.Game.Tests.Ads;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.Content.Screens;

/// <summary>
/// Every popup and the display under them, at the smallest and largest window and display scale on offer,
/// with the banner up: each popup stands whole on the screen clear of the banner, centred, with its buttons
/// and texts on its panel and no two buttons over each other; the counters and buttons of the display
/// keep clear of one another.
/// </summary>
public class FitTests
{
    public static TheoryData<int, int, float> Sizes => new()
    {
        { 800, 600, 0.75f }, { 800, 600, 1.5f }, { 1280, 720, 1.5f }, { 2560, 1440, 0.75f }, { 2560, 1440, 1.5f },
    };

    private const float Slack = 0.5f;

    private static TestWorld Game(int width, int height, float scale)
    {
        var store = KeyValueStore.InMemory();
        store.SetFloat(SettingKeys.DisplayScale, scale);
        var host = new TestWorld(store: store);
        host.Input.ScreenSize = new Vector2(width, height);
        AdNetwork.Of(host.World).Settings = AdWorld.Settings();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.LoadNow(GameScenes.Game);
        Zk_GlobalRef.Init();
        host.StepSeconds(3f);
        UIManager.instance.FirstSpinWheel!.SetActive(false);
        host.Step();
        return host;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_popup_fits_on_the_screen_clear_of_the_banner_with_nothing_over_anything(int width, int height, float scale)
    {
        var host = Game(width, height, scale);
        var ads = AdNetwork.Of(host.World);
        float banner = ads.BottomBannerHeight;
        Assert.True(banner > 0f, "the banner is up");
        var free = new Box2(new Vector2(0f, banner), new Vector2(width, height));
        var canvas = UIManager.instance.Transform;
        var popups = Enumerable.Range(0, canvas.ChildCount).Select(i => canvas.GetChild(i).GameObject)
            .Where(o => o.GetBehaviour<ModalLayer>() is not null).ToList();
        var problems = new List<string>();

        foreach (var popup in popups)
        {
            popup.SetActive(true);
            host.StepSeconds(2f); // any opening motion is over
            var panel = popup.Transform.GetChild(0).GameObject.GetBehaviour<RectBox>()!;
            var rect = panel.ScreenRect;
            if (!Inside(rect, free)) problems.Add($"{popup.Name}: panel {rect} leaves the screen {free}");
            if (MathF.Abs(rect.Centre.X - free.Centre.X) > 1f || MathF.Abs(rect.Centre.Y - free.Centre.Y) > MathF.Max(1f, banner))
                problems.Add($"{popup.Name}: panel {rect} is off the middle of {free}");
            CheckPieces(popup.Name, panel.Transform, rect, free, problems);
            popup.SetActive(false);
            UIManager.instance.ResumeGame();
            host.Step();
        }

        // The transfer code's question over its panel.
        var transfer = host.World.Objects.Select(o => o.GetBehaviour<TransferCodePanel>()).Single(p => p is not null)!;
        transfer.Open();
        transfer.confirmation.SetActive(true);
        host.Step();
        var question = transfer.confirmation.Transform.GetChild(0).GameObject.GetBehaviour<RectBox>()!;
        CheckPieces("Transfer question", question.Transform, question.ScreenRect, free, problems);
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_display_keeps_its_counters_and_buttons_on_the_screen_and_apart(int width, int height, float scale)
    {
        var host = Game(width, height, scale);
        var free = new Box2(new Vector2(0f, AdNetwork.Of(host.World).BottomBannerHeight), new Vector2(width, height));
        var names = new[] { "Money", "Experience", "Load", "Settings button", "Pause button", "Wheel button", "Income boost", "Speed boost", "Upgrade button", "Interstitial invite" };
        var pieces = names.Select(n => host.World.Objects.FirstOrDefault(o => o.Name == n && o.ActiveInHierarchy && o.GetBehaviour<RectBox>() is not null))
            .Where(o => o is not null).Select(o => (o!.Name, Rect: Extent(o.Transform))).ToList();
        Assert.True(pieces.Count >= 8, string.Join(", ", pieces.Select(p => p.Name)));
        var problems = new List<string>();
        foreach (var (name, rect) in pieces)
            if (!Inside(rect, free)) problems.Add($"{name} {rect} leaves the screen {free}");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                if (Overlap(pieces[i].Rect, pieces[j].Rect)) problems.Add($"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect}");
        Assert.Empty(problems);
    }

    /// <summary>Buttons and texts stand on the panel and the screen (those in a scroll view scroll) and no two buttons overlap.</summary>
    private static void CheckPieces(string popup, Transform panel, Box2 area, Box2 screen, List<string> problems)
    {
        var buttons = new List<(string Name, Box2 Rect)>();
        Walk(panel, scrolled: false);
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (Overlap(buttons[i].Rect, buttons[j].Rect)) problems.Add($"{popup}: {buttons[i].Name} {buttons[i].Rect} overlaps {buttons[j].Name} {buttons[j].Rect}");

        void Walk(Transform t, bool scrolled)
        {
            var o = t.GameObject;
            if (!o.ActiveSelf) return;
            var box = o.GetBehaviour<RectBox>();
            bool shows = o.GetBehaviour<Button>() is { Enabled: true } || o.GetBehaviour<TextLabel>() is { Text.Length: > 0 };
            if (box is not null && shows && !scrolled)
            {
                // On the screen and standing on the panel (a corner's round cross may reach past its edge).
                if (!Inside(box.ScreenRect, screen) || !area.Contains(box.ScreenRect.Centre))
                    problems.Add($"{popup}: {o.Name} {box.ScreenRect} leaves its panel {area} or the screen");
                // A button on a button (a key's binding on its row) is one control.
                if (o.GetBehaviour<Button>() is { Enabled: true } && !buttons.Any(b => Inside(box.ScreenRect, b.Rect)))
                    buttons.Add((o.Name, box.ScreenRect));
            }
            bool inside = scrolled || o.GetBehaviour<ScrollView>() is not null;
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), inside);
        }
    }

    /// <summary>What a display piece covers: its own rectangle and every picture and text on it.</summary>
    private static Box2 Extent(Transform t)
    {
        var box = t.GameObject.GetBehaviour<RectBox>()!.ScreenRect;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetBehaviour<RectBox>() is null) continue;
            bool draws = child.GameObject.GetBehaviour<Image>() is { Enabled: true } || child.GameObject.GetBehaviour<TextLabel>() is { Text.Length: > 0 };
            var inner = Extent(child);
            if (draws || child.ChildCount > 0) box = new Box2(Vector2.Min(box.Min, inner.Min), Vector2.Max(box.Max, inner.Max));
        }
        return box;
    }

    private static bool Inside(Box2 inner, Box2 outer) =>
        inner.Min.X >= outer.Min.X - Slack && inner.Min.Y >= outer.Min.Y - Slack && inner.Max.X <= outer.Max.X + Slack && inner.Max.Y <= outer.Max.Y + Slack;

    private static bool Overlap(Box2 a, Box2 b) =>
        a.Min.X < b.Max.X - Slack && b.Min.X < a.Max.X - Slack && a.Min.Y < b.Max.Y - Slack && b.Min.Y < a.Max.Y - Slack;
}
