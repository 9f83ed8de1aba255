/*
 * Plays the settings and pause menus as a player would, by tapping buttons, dragging sliders and
 * pressing keys on a HudFixture, then checks both the live state and the values in the
 * KeyValueStore. Stored values are read while a fixture is being created, so tests that begin from
 * saved settings fill the store first and hand it in. Panels slide on timers, so the tests step
 * time before they judge a panel open or closed. One test writes to a real folder and opens it a
 * second time to show that the choices outlive the run.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class SettingsTests
{
    /// <summary>
    /// Returns with the settings panel at rest. The check that no tween remains matters to callers:
    /// a close during the slide is ignored, and a tap or drag aimed at a moving control could miss
    /// it.
    /// </summary>
    private static HudFixture WithSettingsOpen(KeyValueStore? store = null)
    {
        var f = new HudFixture(store);
        f.Step();
        f.Tap(f.ButtonNamed(f.Hud.Canvas.Transform, "Settings button"));
        f.StepSeconds(1.6f); // the panel waits, slides up past its place and settles
        Assert.False(f.Hud.SettingsPanel.Transform.IsTweening());
        return f;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]       // dragged to the left end: silent, and the old key says off
    [InlineData(0.6f, 0.6f, 1f)]   // part-way: the old key says exactly on
    [InlineData(1.2f, 1f, 1f)]     // past the right end: full
    public void Dragging_a_volume_slider_stores_the_volume_keeps_the_old_key_in_step_and_sets_the_volume(float across, float volume, float key)
    {
        var f = WithSettingsOpen();
        var store = f.World.Store;
        foreach (var (name, volumeKey, onOffKey) in new[]
                 {
                     ("Music", SettingKeys.MusicVolume, SettingKeys.Music), ("Sound", SettingKeys.SoundVolume, SettingKeys.Sound),
                 })
        {
            var slider = SliderNamed(f, name);
            var rect = slider.Box.ScreenRect;
            // The press lands in the middle of the slider and the drag then goes to the wanted
            // fraction of its width. At 1.2 the pointer is a fifth of the width past the right
            // end, and the volume must stop at 1.
            f.Host.PointerPress(new Vector2(rect.Min.X + rect.Width * 0.5f, rect.Centre.Y));
            f.Step();
            f.Host.PointerMove(new Vector2(rect.Min.X + rect.Width * across, rect.Centre.Y));
            f.Step();
            f.Host.PointerRelease();
            f.Step();
            // The fallback of -1 lies outside the volume range, so a key that was never written
            // fails here instead of passing as silence in the 0 case.
            Assert.Equal(volume, store.GetFloat(volumeKey, -1f), 3);
            // Compared without tolerance, because the old key holds exactly 0 or 1: a volume of
            // 0.6 stores 1 there, not 0.6.
            Assert.Equal(key, store.GetFloat(onOffKey, -1f));
        }
        Assert.Equal(key == 1f, f.UI.music);
        // Music plays at half of its stored volume and sound at the whole of it, so a slider at
        // 0.6 gives 0.3 here and 0.6 on the next line.
        Assert.Equal(0.5f * volume, f.Sound.music.Volume, 3);
        Assert.Equal(volume, f.Sound.sound.Volume, 3);
    }

    /// <summary>The slider of the settings row named by the row's label.</summary>
    private static Slider SliderNamed(HudFixture f, string rowName) =>
        f.Hud.SettingsPanel.GameObject.GetBehavioursInChildren<Slider>()
            .Single(s => s.Transform.Parent!.GetChild(0).GameObject.GetBehaviour<TextLabel>()!.Text == rowName);

    [Fact]
    public void Window_scale_and_keys_are_applied_at_once_and_kept_across_a_reload_of_the_store()
    {
        // A folder with a fresh name keeps runs apart and starts from an empty store, which the
        // expected first choices below depend on.
        string dir = Path.Combine(Path.GetTempPath(), "croptown-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            var f = WithSettingsOpen(KeyValueStore.Open(dir));
            var display = DisplaySettings.Of(f.World);
            var panel = f.Hud.SettingsPanel.GameObject;
            var canvas = f.Hud.Canvas;
            var before = canvas.ScaleFactor;
            Button Choice(string row) => panel.GetBehavioursInChildren<Button>()
                .First(b => b.GameObject.Name == "Choice" && b.Transform.Parent!.GetChild(0).GameObject.GetBehaviour<TextLabel>()!.Text == row);

            // Each tap moves a row on to its next choice, so the expected values follow from the
            // starting ones and from the order of the taps.
            f.Tap(Choice("Window"));
            Assert.Equal(WindowMode.Fullscreen, display.Mode);
            f.Tap(Choice("Window"));
            Assert.Equal(WindowMode.Borderless, display.Mode);
            f.Tap(Choice("Window size"));
            Assert.Equal((1600, 900), (display.Width, display.Height));
            f.Tap(Choice("Vertical sync"));
            Assert.True(display.VerticalSync);
            f.Tap(Choice("Frame rate"));
            Assert.Equal(120, display.FrameCap);
            f.Tap(Choice("Frame rate"));
            Assert.Equal(0, display.FrameCap); // unlimited
            // The step lets the row rewrite its label after the tap before the text is read.
            f.Step();
            Assert.Equal("Unlimited", Choice("Frame rate").GetBehaviourInChildren<TextLabel>()!.Text);

            // The scale slider at its right end: 150 %, and the display grows at once.
            var scale = SliderNamed(f, "Display scale");
            // One pixel inside the right edge, so that the press still hits the slider while
            // asking for its largest value.
            f.Host.PointerPress(new Vector2(scale.Box.ScreenRect.Max.X - 1f, scale.Box.ScreenRect.Centre.Y));
            f.Step();
            f.Host.PointerRelease();
            f.Step(2);
            Assert.Equal(1.5f, f.World.Store.GetFloat(SettingKeys.DisplayScale), 3);
            Assert.Equal(before * 1.5f, canvas.ScaleFactor, 3);

            // Walking up bound to I: the first bind button, then the key.
            var bind = panel.GetBehavioursInChildren<Button>().First(b => b.GameObject.Name == "Bind");
            // The tap makes the row wait for a key. The key is then held for one step so that a
            // frame sees it, and released so that it does not count as held in the checks that
            // follow.
            f.Tap(bind);
            f.Host.HoldKey(Key.I);
            f.Step();
            f.Host.ReleaseKey(Key.I);
            f.Step();
            Assert.Equal(Key.I, f.World.Input.Bindings[KeyAction.WalkUp]);
            // The second store reads the same folder, so the changes have to be on disk before it
            // is opened.
            Assert.True(f.World.Store.Save());

            // A new run on the same store: everything as it was left.
            var g = new HudFixture(KeyValueStore.Open(dir));
            g.Step();
            var again = DisplaySettings.Of(g.World);
            Assert.Equal((WindowMode.Borderless, 1600, 900, true, 0), (again.Mode, again.Width, again.Height, again.VerticalSync, again.FrameCap));
            Assert.Equal(Key.I, g.World.Input.Bindings[KeyAction.WalkUp]);
            // Walking down was not rebound and must still be S: loading one changed key may not
            // disturb the others.
            Assert.Equal(Key.S, g.World.Input.Bindings[KeyAction.WalkDown]);
            Assert.Equal(before * 1.5f, g.Hud.Canvas.ScaleFactor, 3);
            // Holding the key shows that the loaded binding really drives movement, beyond being
            // listed in the table.
            g.Host.HoldKey(Key.I);
            g.Step();
            Assert.True(g.World.Input.MovementKeyHeld);

            // Reset puts the keys back and forgets the stored ones.
            var reset = g.Hud.SettingsPanel.GameObject.GetBehavioursInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == "Reset keys");
            g.Hud.SettingsPanel.Transform.Parent!.GameObject.SetActive(true);
            g.Step();
            g.Tap(reset);
            Assert.Equal(Key.W, g.World.Input.Bindings[KeyAction.WalkUp]);
            // Reset removes the stored entry instead of writing the defaults into it, so a later
            // run finds no bindings to load.
            Assert.False(g.World.Store.HasKey(SettingKeys.KeyBindings));
        }
        finally
        {
            // Runs when an assertion fails too, so a broken test leaves no folder behind.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(SettingKeys.MusicVolume, 7f)]
    [InlineData(SettingKeys.DisplayScale, 0.2f)]
    public void An_odd_stored_value_falls_back_with_a_log_line(string key, float odd)
    {
        var store = KeyValueStore.InMemory();
        store.SetFloat(key, odd);
        // The odd frame cap is present in both cases, so two bad values are met in one start and
        // each has to produce its own warning.
        store.SetInt(SettingKeys.FrameCap, 77);
        var lines = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) lines.Add(line); }
        // Subscribed before the fixture exists, because the warnings are written while it reads
        // the store.
        Log.Written += OnLog;
        try
        {
            var f = new HudFixture(store);
            f.Step();
            Assert.Equal(60, DisplaySettings.Of(f.World).FrameCap);
            Assert.Contains(lines, l => l.Contains("frame cap 77"));
            // Formatted with the invariant culture to match the log: 0.2 has to appear as "0.2"
            // even where the machine writes "0,2".
            Assert.Contains(lines, l => l.Contains(odd.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(1f, f.Hud.Canvas.GetBehaviour<CanvasReferenceScaler>()!.displayScale);
            Assert.Equal(1f, f.World.Store.GetFloat(SettingKeys.SoundVolume, 1f));
        }
        finally
        {
            // The event is static and outlives this test; a handler left on it would go on
            // collecting lines from other tests.
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void The_language_button_stores_the_choice_and_rewrites_the_open_menu()
    {
        var f = WithSettingsOpen();
        var title = f.Hud.SettingsPanel.Transform.GetChild(0).GetChild(1).GameObject.GetBehaviour<TextLabel>()!;   // the header, under its lower edge
        Assert.Equal("Settings", title.Text);
        // The button is reached through the flag image it holds, which is active while the stored
        // language is 0 and hidden when it is 1.
        var language = f.UI.vnmeseImage!.Transform.Parent!.GameObject.GetBehaviour<Button>()!;

        f.Tap(language);
        Assert.Equal(0f, f.World.Store.GetFloat(SettingKeys.Language, -1f));
        Assert.True(f.UI.vnmeseImage.ActiveSelf);
        // The label was fetched before the first tap, so this passes only if the open menu
        // rewrites its existing labels; rebuilding the panel would leave this one stale.
        Assert.Equal("Cài đặt", title.Text);

        f.Tap(language);
        Assert.Equal(1f, f.World.Store.GetFloat(SettingKeys.Language, -1f));
        Assert.False(f.UI.vnmeseImage.ActiveSelf);
        Assert.Equal("Settings", title.Text);
    }

    [Fact]
    public void Closing_the_menu_drops_it_away_and_lets_play_go_on()
    {
        var f = WithSettingsOpen();
        Assert.False(f.GM.draggable);
        f.Tap(f.ButtonNamed(f.Hud.SettingsPanel.Transform, "Close"));
        // The two samples sit on either side of the end of the drop: still active at 0.8 s, gone
        // by 2 s. Dragging is allowed again by then.
        f.StepSeconds(0.8f);
        Assert.True(f.Hud.SettingsPanel.GameObject.ActiveInHierarchy); // still dropping
        f.StepSeconds(1.2f);
        Assert.False(f.Hud.SettingsPanel.GameObject.ActiveInHierarchy);
        Assert.True(f.GM.draggable);
    }

    [Fact]
    public void A_close_while_the_panel_slides_in_is_ignored_and_a_later_one_closes_it()
    {
        var f = new HudFixture();
        f.Step();
        f.Tap(f.ButtonNamed(f.Hud.Canvas.Transform, "Settings button"));
        // Called straight after the tap that opens the panel, so it arrives during the slide.
        // Three seconds are then enough for a wrongly accepted close to show.
        f.UI.TurnOffPopUp(f.Hud.SettingsPanel);
        f.StepSeconds(3f);
        Assert.True(f.Hud.SettingsPanel.GameObject.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector2.Zero, f.Hud.SettingsPanel.AnchoredPosition); // came to rest in place

        f.UI.TurnOffPopUp(f.Hud.SettingsPanel);
        f.StepSeconds(2f);
        Assert.False(f.Hud.SettingsPanel.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 1f, false, true)]
    [InlineData(0.5f, 0f, false, false)] // only exactly 1 counts as on
    public void Stored_settings_are_read_at_creation(float musicStored, float soundStored, bool music, bool sound)
    {
        var store = KeyValueStore.InMemory();
        // Both keys go in before the fixture is made, since the flags are read at creation. A
        // value of 0.5 counts as off, the same as 0.
        store.SetFloat(SettingKeys.Music, musicStored);
        store.SetFloat(SettingKeys.Sound, soundStored);
        var f = new HudFixture(store);
        f.Step();
        Assert.Equal((music, sound), (f.UI.music, f.UI.sound));
    }

    [Fact]
    public void The_pause_menu_stops_time_until_resumed()
    {
        var f = new HudFixture();
        f.Step();
        f.Tap(f.ButtonNamed(f.Hud.Canvas.Transform, "Pause button"));
        Assert.Equal(0f, f.World.Time.Scale);
        Assert.True(f.Hud.PausePanel.GameObject.ActiveInHierarchy); // shown at once, though time stands still
        float played = f.GM.playTime;
        // Thirty frames pass with the time scale at 0, so play time must not grow at all; hence
        // the exact comparison.
        f.Step(30);
        Assert.Equal(played, f.GM.playTime);

        f.Tap(f.ButtonNamed(f.Hud.PausePanel.Transform, "Resume"));
        Assert.Equal(1f, f.World.Time.Scale);
        f.StepSeconds(2f);
        Assert.False(f.Hud.PausePanel.GameObject.ActiveInHierarchy);
        Assert.True(f.GM.draggable);
    }

    [Fact]
    public void Restart_asks_first_then_goes_through_the_loading_scene_and_quit_ends_the_run()
    {
        var f = new HudFixture();
        f.Step();
        bool loading = false;
        f.World.Scenes.Register(0, "Loading", _ => loading = true);
        f.Tap(f.ButtonNamed(f.Hud.Canvas.Transform, "Pause button"));
        f.Tap(f.ButtonNamed(f.Hud.PausePanel.Transform, "Restart"));
        Assert.False(loading);
        Assert.True(f.Hud.RestartConfirm.ActiveInHierarchy);

        // Cancel goes back to the pause menu, still paused.
        f.Tap(f.Hud.RestartCancel);
        Assert.False(f.Hud.RestartConfirm.ActiveInHierarchy);
        Assert.True(f.Hud.PausePanel.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, f.World.Time.Scale);
        Assert.False(loading);

        f.Tap(f.ButtonNamed(f.Hud.PausePanel.Transform, "Restart"));
        // Two buttons are named "Restart"; the transform passed in picks the one in the
        // confirmation. Only this second one loads the scene.
        f.Tap(f.ButtonNamed(f.Hud.RestartConfirm.Transform, "Restart"));
        Assert.True(loading);
        Assert.Equal(0, f.World.Scenes.Active!.BuildIndex);
        // The restart began from a paused game, so the time scale has to be put back or the
        // loading scene would start frozen.
        Assert.Equal(1f, f.World.Time.Scale);

        // The first world has left for the loading scene, so quitting is tried in a new one.
        var g = new HudFixture();
        g.Step();
        g.Tap(g.ButtonNamed(g.Hud.Canvas.Transform, "Pause button"));
        g.Tap(g.ButtonNamed(g.Hud.PausePanel.Transform, "Quit"));
        Assert.Equal(1f, g.World.Time.Scale);
        Assert.True(g.World.App.QuitRequested);
    }

    /// <summary>
    /// The cases mark the limits: 45 on the interstitial timer is enough and 44.9 is not, while a
    /// play time of exactly 60 is still too little.
    /// </summary>
    [Theory]
    [InlineData(45f, 61f, 40f)]
    [InlineData(44.9f, 61f, 0f)]
    [InlineData(50f, 60f, 0f)]
    public void Inviting_an_interstitial_brings_the_prompt_forward_only_after_enough_play(float interTimer, float playTime, float playTimer)
    {
        var f = new HudFixture();
        f.Step();
        f.GM.interTimer = interTimer;
        f.GM.totalPlayTime = 5000f; // earlier runs do not count: this run's play does
        f.GM.playTime = playTime;
        // Starting from 0 lets the result tell the outcomes apart: 40 means the prompt was brought
        // forward, 0 means it was left alone.
        f.GM.playTimer = 0f;
        f.UI.OnClickInter();
        Assert.Equal(playTimer, f.GM.playTimer);
    }
}
