/*
 * Loads the whole game scene and checks how popups, pausing, advertisements, the keyboard and the
 * gamepad act on one another. A Game loads the scene, steps until the welcome wheel is up and by
 * default hides it, then offers lookups by name and simulated taps. The tests act through screen
 * presses, keys or direct calls, step frames, and read the top modal, the focused button and the
 * time scale. UIManager and GameManager are reached through static instances, so they are used
 * only once a scene has been loaded.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Ads;
using Croptown.Game.Content.Scenes;
using Croptown.Game.Core;
using Croptown.Game.Tests.Ads;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

/// <summary>Popups and the pause menu in the whole game scene: nothing under them takes input, and nothing traps.</summary>
public class ModalTests
{
    private sealed class Game
    {
        public readonly TestWorld Host = new();

        /// <summary>
        /// The screen size and any advertisement settings are in place before the scene loads,
        /// while Zk_GlobalRef.Init runs after it and gets a further second of frames. The welcome
        /// wheel is hidden directly, without a spin or a press on its cross.
        /// </summary>
        public Game(bool closeWelcome = true, bool ads = false)
        {
            Host.Input.ScreenSize = new Vector2(1280, 720);
            if (ads) AdNetwork.Of(Host.World).Settings = AdWorld.Settings();
            GameScenes.Register(Host.World.Scenes);
            Host.World.Scenes.LoadNow(GameScenes.Game);
            Host.StepSeconds(2f); // the welcome wheel is up after 1.5 s
            if (ads)
            {
                Zk_GlobalRef.Init();
                Host.StepSeconds(1f);
            }
            if (closeWelcome)
            {
                Welcome.SetActive(false);
                Host.Step();
            }
        }

        public World World => Host.World;
        public UIManager UI => UIManager.instance;
        public Display Display => Display.Of(World);
        public GameObject Welcome => UI.FirstSpinWheel!;
        public GameObject Player => World.Find("Player")!;
        public GameObject PauseMenu => Named("Pause");
        public GameObject Wheel => Named("Fortune wheel");

        /// <summary>
        /// Only objects with a ModalLayer match, so a button or label of the same name is passed
        /// over. Closed popups are found too, and an unknown name throws.
        /// </summary>
        public GameObject Named(string name) => World.Objects.First(o => o.Name == name && o.GetBehaviour<ModalLayer>() is not null);

        /// <summary>
        /// Searches inactive objects as well, so buttons of closed popups can be fetched. The first
        /// match wins, so a name that several popups share, such as Close, needs the popup passed
        /// in under.
        /// </summary>
        public Button Button(string name, GameObject? under = null) =>
            (under ?? UI.GameObject).GetBehavioursInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == name);

        /// <summary>
        /// Presses the screen at the button's centre instead of calling the button, so whatever
        /// lies on top receives the press. The tests of blocked input depend on this.
        /// </summary>
        public void Tap(Button button) => TapAt(button.Box.ScreenRect.Centre);

        public void TapAt(Vector2 at)
        {
            // Press and release each get a frame of their own, so the game sees both states.
            Host.PointerPress(at);
            Host.Step();
            Host.PointerRelease();
            Host.Step();
        }

        /// <summary>
        /// Goes through the real button and checks that time has stopped, so a test that calls it
        /// starts from a proven pause.
        /// </summary>
        public void Pause()
        {
            Tap(Button("Pause button"));
            Assert.True(PauseMenu.ActiveInHierarchy);
            Assert.Equal(0f, World.Time.Scale);
        }
    }

    [Fact]
    public void Keys_and_the_stick_do_not_walk_the_player_under_the_welcome_wheel()
    {
        var g = new Game(closeWelcome: false);
        Assert.True(g.Welcome.ActiveInHierarchy);
        var start = g.Player.Transform.Position;
        // The key and the stick push together, so the unchanged position below covers both inputs
        // at once.
        g.Host.HoldKey(Key.D);
        g.Display.GamepadStick = new Vector2(0f, 1f);
        g.Host.StepSeconds(1f);
        Assert.Equal(start, g.Player.Transform.Position);
        g.Display.GamepadStick = Vector2.Zero;

        // A press on the dim does not start the joystick either.
        g.Host.ReleaseKey(Key.D);
        g.Host.PointerPress(new Vector2(100f, 100f));
        g.Host.StepSeconds(0.5f);
        Assert.False(g.World.FindBehaviours<Joystick>()[0].IsHeld);
        g.Host.PointerRelease();
        g.Host.Step();

        // Once it is gone, a held key walks again.
        g.Welcome.SetActive(false);
        g.Host.HoldKey(Key.D);
        g.Host.StepSeconds(0.5f);
        Assert.NotEqual(start, g.Player.Transform.Position);
    }

    [Fact]
    public void The_side_bar_and_the_upgrades_button_are_drawn_under_the_dim_and_take_no_press_under_it()
    {
        var g = new Game();
        var spin = g.Button("Wheel button");
        var boost = g.Button("Income boost");
        g.Pause();

        // The taps land where the buttons are, but the pause menu's dim lies over them. The wheel
        // staying shut and the menu staying open show that neither press got through.
        g.Tap(spin);
        g.Tap(boost);
        Assert.False(g.Wheel.ActiveInHierarchy);
        Assert.True(g.PauseMenu.ActiveInHierarchy);
        Assert.Equal(0f, g.World.Time.Scale);

        // Every popup is drawn after every button of the display, the countdown after them.
        var canvas = g.UI.Transform;
        // Later children of the canvas are drawn over earlier ones, so comparing child indices
        // checks the drawing order.
        int lastPopup = Enumerable.Range(0, canvas.ChildCount).Last(i => canvas.GetChild(i).GameObject.GetBehaviour<ModalLayer>() is not null);
        int firstPopup = Enumerable.Range(0, canvas.ChildCount).First(i => canvas.GetChild(i).GameObject.GetBehaviour<ModalLayer>() is not null);
        foreach (var name in new[] { "Side bar", "Upgrade button", "Truck offer", "Fuel gauge" })
        {
            // Single throws when a name is missing or used twice among the canvas's children, so a
            // renamed element cannot slip through the check.
            var child = Enumerable.Range(0, canvas.ChildCount).Single(i => canvas.GetChild(i).GameObject.Name == name);
            Assert.True(child < firstPopup, name);
        }
        var prompt = Enumerable.Range(0, canvas.ChildCount).Single(i => canvas.GetChild(i).GameObject.Name == "Interstitial prompts");
        Assert.True(prompt > lastPopup);
    }

    [Fact]
    public void The_pause_menu_s_bug_report_button_asks_the_host_for_one_and_the_game_says_where_it_went()
    {
        var g = new Game();
        g.Pause();
        var menu = g.Named("Pause").Transform.GetChild(0).GameObject.GetBehaviour<RectBox>()!.ScreenRect;
        var bugReport = g.Button("Bug report", g.PauseMenu);
        var rect = bugReport.Box.ScreenRect;
        Assert.True(rect.Min.X >= menu.Min.X && rect.Max.X <= menu.Max.X && rect.Min.Y >= menu.Min.Y && rect.Max.Y <= menu.Max.Y, $"{rect} is outside the menu {menu}");
        foreach (string other in new[] { "Resume", "Restart", "Quit" })
        {
            var o = g.Button(other, g.PauseMenu).Box.ScreenRect;
            // Compares only the vertical extents, so two buttons side by side would also count as
            // overlapping. Edges that merely touch, such as one ending at 140 and the next
            // starting at 140, are allowed.
            Assert.False(o.Min.Y < rect.Max.Y && rect.Min.Y < o.Max.Y, $"Bug report overlaps {other}");
        }

        g.Tap(bugReport);
        Assert.True(g.World.App.BugReportRequested);
        Assert.True(g.PauseMenu.ActiveInHierarchy);   // the screenshot shows the menu it was asked from

        // From here the test plays the host: it clears the request and reports where the file was
        // saved.
        g.World.App.BugReportRequested = false;
        g.World.App.TellBugReport("/data/bug-reports/2026-01-01_12-00-00.zip");
        g.Host.Step();
        var message = g.World.Objects.Single(o => o.Name == "Bug report saved" && o.ActiveInHierarchy);
        var texts = message.GetBehavioursInChildren<TextLabel>(includeInactive: false).Select(t => t.Text).ToList();
        Assert.Contains("/data/bug-reports/2026-01-01_12-00-00.zip", texts);
        Assert.Contains("Bug report saved:", texts);
        // Over the menu, while the game stays paused, the menu still takes its presses.
        g.World.App.BugReportRequested = false;
        g.Tap(bugReport);
        Assert.True(g.World.App.BugReportRequested);
        // It goes by itself once the game runs again.
        g.Tap(g.Button("Resume", g.PauseMenu));
        g.Host.StepSeconds(7f);
        // Destroyed objects are left out explicitly, so one still listed in the world does not
        // count as a visible message.
        Assert.DoesNotContain(g.World.Objects, o => o.Name == "Bug report saved" && o.ActiveInHierarchy && !o.IsDestroyed);
    }

    [Fact]
    public void A_wheel_opened_while_paused_arrives_at_once_and_closes_back_to_the_pause_menu()
    {
        var g = new Game();
        g.Pause();
        var panel = g.Wheel.Transform.GetChild(0).GameObject.GetBehaviour<RectBox>()!;
        // Read before the wheel opens, because the entrance moves the panel away from this place
        // and back.
        var rest = panel.AnchoredPosition;

        // Called directly, since a tap would be taken by the pause menu lying above the button.
        g.Button("Wheel button").Click();
        g.Host.StepSeconds(1.6f); // half a second's wait, up past its place and back
        Assert.True(g.Wheel.ActiveInHierarchy);
        // The time scale is still 0, so arriving here shows that neither the wait nor the slide
        // depends on scaled time.
        Assert.Equal(rest.Y, panel.AnchoredPosition.Y, 1);
        Assert.Equal(g.Wheel, g.Display.TopModal!.GameObject);

        g.Tap(g.Button("Close", g.Wheel));
        g.Host.StepSeconds(2f);
        Assert.False(g.Wheel.ActiveInHierarchy);
        Assert.True(g.PauseMenu.ActiveInHierarchy);
        // Closing the wheel must not start time again; only the pause menu's Resume does that
        // below.
        Assert.Equal(0f, g.World.Time.Scale);

        g.Tap(g.Button("Resume", g.PauseMenu));
        g.Host.StepSeconds(2f);
        Assert.False(g.PauseMenu.ActiveInHierarchy);
        Assert.Equal(1f, g.World.Time.Scale);
    }

    [Fact]
    public void A_boost_advertisement_that_closes_while_paused_leaves_the_game_paused()
    {
        var g = new Game(ads: true);
        g.Pause();
        g.UI.BoostReward(0);
        var ads = AdNetwork.Of(g.World);
        // StepUntil reports whether the condition came true within the limit, so an advertisement
        // that does not open fails here and not in a later check.
        Assert.True(g.Host.StepUntil(() => ads.Overlay is { ActiveInHierarchy: true }, 2f));
        Assert.Equal(ads.Overlay, g.Display.TopModal!.GameObject);

        Assert.True(g.Host.StepUntil(() => ads.Showing is null, 10f)); // it closes itself after its countdown
        g.Host.StepSeconds(1f);
        // The end of the advertisement has to leave the scale at the 0 it found, not set it to 1.
        Assert.Equal(0f, g.World.Time.Scale);
        Assert.True(g.PauseMenu.ActiveInHierarchy);
        Assert.Equal(0f, GameManager.instance.incomeBoostTime); // granted in game time, once play goes on

        g.Tap(g.Button("Resume", g.PauseMenu));
        g.Host.StepSeconds(2f);
        Assert.Equal(1f, g.World.Time.Scale);
        // The boost has already been running down since the game resumed, so the check leaves ten
        // seconds of room below the full length.
        Assert.True(GameManager.instance.incomeBoostTime > GameManager.BoostSeconds - 10f);
    }

    [Fact]
    public void A_key_held_across_an_advertisement_stops_the_player_and_its_release_is_not_lost()
    {
        var g = new Game(ads: true);
        g.Host.HoldKey(Key.D);
        g.Host.StepSeconds(0.3f);
        g.UI.BoostReward(1);
        var ads = AdNetwork.Of(g.World);
        Assert.True(g.Host.StepUntil(() => ads.Overlay is { ActiveInHierarchy: true }, 2f));
        var joystick = g.World.FindBehaviours<Joystick>()[0];
        g.Host.Step();
        // D is still held down here, so zero axes show that the overlay cuts the input off rather
        // than the key being up.
        Assert.Equal(Vector2.Zero, joystick.Axes);

        // Let go during the advertisement: after it the player stands.
        g.Host.ReleaseKey(Key.D);
        Assert.True(g.Host.StepUntil(() => ads.Showing is null, 10f));
        g.Host.StepSeconds(0.5f);
        Assert.Equal(Vector2.Zero, joystick.Axes);
        var standing = g.Player.Transform.Position;
        g.Host.StepSeconds(0.5f);
        Assert.Equal(standing, g.Player.Transform.Position);

        // Held again, it walks at once.
        g.Host.HoldKey(Key.D);
        g.Host.Step();
        Assert.Equal(1f, joystick.Axes.X);
    }

    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that two presses of the same
    /// key in a row count as two.
    /// </summary>
    private static void Press(Game g, Key key)
    {
        g.Host.HoldKey(key);
        g.Host.Step();
        g.Host.ReleaseKey(key);
        g.Host.Step();
    }

    /// <summary>
    /// Null when no button has the focus, so comparing it with a name then fails the assertion
    /// instead of throwing.
    /// </summary>
    private static string? Focused(Game g) => g.Display.FocusedButton?.GameObject.Name;

    [Fact]
    public void A_gamepad_opens_the_pause_menu_walks_its_buttons_answers_the_restart_question_and_goes_back()
    {
        var g = new Game();
        Press(g, Key.PadStart);
        Assert.True(g.PauseMenu.ActiveInHierarchy);
        Assert.Equal(0f, g.World.Time.Scale);

        Assert.Equal("Resume", Focused(g)); // it opens on its main button
        Press(g, Key.PadDown);
        Assert.Equal("Restart", Focused(g));
        Press(g, Key.PadA);
        var confirm = g.Named("Restart confirmation");
        Assert.True(confirm.ActiveInHierarchy);
        Assert.Equal("Cancel", Focused(g));
        // The confirmation opens on Cancel, so a second PadA backs out without restarting. Focus
        // then returns to the pause menu's main button, not to the Restart it was left from.
        Press(g, Key.PadA);
        Assert.False(confirm.ActiveInHierarchy);
        Assert.True(g.PauseMenu.ActiveInHierarchy);
        Assert.Equal("Resume", Focused(g));

        // PadB acts as the way back: from the pause menu it closes the menu and lets time run
        // again.
        Press(g, Key.PadB);
        g.Host.StepSeconds(2f);
        Assert.False(g.PauseMenu.ActiveInHierarchy);
        Assert.Equal(1f, g.World.Time.Scale);
    }

    [Fact]
    public void Arrows_and_enter_claim_the_level_up_reward()
    {
        var g = new Game();
        var gm = GameManager.instance;
        gm.currentExp = gm.maxExp;
        g.Host.StepSeconds(1.6f);
        var levelUp = g.UI.UILevelUp!;
        Assert.True(levelUp.ActiveInHierarchy);

        Assert.Equal("Claim", Focused(g));
        // Up and Down walk between the two claims. The focus has to be back on the plain one
        // before Enter, so that no advertisement is involved in reaching level 2.
        Press(g, Key.Up);
        Assert.Equal("Claim x3", Focused(g));
        Press(g, Key.Escape); // answered, not closed
        Assert.True(levelUp.ActiveInHierarchy);
        Press(g, Key.Down);
        Assert.Equal("Claim", Focused(g));
        Press(g, Key.Enter);
        g.Host.StepSeconds(4f);
        Assert.False(levelUp.ActiveInHierarchy);
        Assert.Equal(2, gm.level);
    }

    [Fact]
    public void The_welcome_wheel_opens_on_its_spin_looks_and_stays_shut_to_esc_until_the_spin_ends()
    {
        var g = new Game(closeWelcome: false);
        var wheel = g.Welcome;
        g.Host.StepSeconds(1.5f); // slid in
        var close = g.Button("Close", wheel);
        var line = wheel.GetBehavioursInChildren<TextLabel>().Single(l => l.GameObject.Name == "Gift");
        Assert.Equal("Spin the wheel for a welcome gift.", line.Text); // nothing is won yet
        Assert.Equal("Free spin", Focused(g));
        // The cross is locked until the spin has ended, which is why the Escape below leaves the
        // wheel open.
        Assert.False(close.Interactable);
        Assert.True(close.Tint.A < 0.5f, "the locked cross is drawn faded");

        Press(g, Key.Escape);
        Assert.True(wheel.ActiveInHierarchy);
        Press(g, Key.Enter);
        Assert.True(wheel.GetBehaviour<FortuneWheelManager>()!.IsSpinning);
        // Steps just past the end of the spin, when the cross is unlocked and the text changes.
        g.Host.StepSeconds(FortuneWheelManager.SpinSeconds + 0.2f);
        // The free spin is spent: focus goes to the cross, now usable, and the line congratulates.
        Assert.Equal("Close", Focused(g));
        Assert.Equal("Congratulations!", line.Text);
        Assert.Equal(Colour.White, close.Tint);
        Press(g, Key.Escape);
        g.Host.StepSeconds(2f);
        Assert.False(wheel.ActiveInHierarchy);
    }

    [Fact]
    public void Every_popup_opens_on_its_main_button_and_esc_closes_it_where_a_close_button_would()
    {
        var g = new Game();
        var canvas = g.UI.Transform;
        var popups = Enumerable.Range(0, canvas.ChildCount).Select(i => canvas.GetChild(i).GameObject)
            .Where(o => o.GetBehaviour<ModalLayer>() is not null).ToList();
        // A lower bound on the count keeps the loop below from passing on an empty or shortened
        // list.
        Assert.True(popups.Count >= 9, string.Join(", ", popups.Select(p => p.Name)));
        // Every layer of the scene, nested ones too, names the button it opens on.
        foreach (var o in g.World.Objects)
            if (o.GetBehaviour<ModalLayer>() is { } layer) Assert.True(layer.MainButton is not null, o.Name);

        foreach (var popup in popups)
        {
            var layer = popup.GetBehaviour<ModalLayer>()!;
            // Opens each popup by activating it, without its usual trigger, so the behaviour
            // checked belongs to the layer itself.
            popup.SetActive(true);
            g.Host.StepSeconds(2f);
            Assert.Equal(g.Display.TopModal, layer);
            // Focus falls to the close button when the main button cannot be used.
            var expected = layer.MainButton!.Interactable ? layer.MainButton : layer.CloseButton;
            Assert.True(expected == g.Display.FocusedButton, $"{popup.Name} opens on {Focused(g)}");

            Press(g, Key.Escape);
            g.Host.StepSeconds(2.5f);
            bool closes = layer.CloseButton is { Interactable: true };
            // Escape has to close the popup exactly when it has a usable close button: with one
            // ActiveSelf must be false, without one it must still be true. The level-up popup,
            // which has to be answered, is a case of the second kind.
            Assert.True(closes != popup.ActiveSelf, $"{popup.Name}: Esc {(closes ? "leaves it open" : "closes what must be answered")}");
            popup.SetActive(false);
            // Hides the popup and lets time run again, so that the next one starts with no modal
            // open and an unpaused game.
            g.UI.ResumeGame();
            g.Host.Step();
            Assert.Null(g.Display.TopModal);
        }
    }
}
