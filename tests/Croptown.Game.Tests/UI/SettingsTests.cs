using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.Tests.UI;

public class SettingsTests
{
    private static Button Toggle(Transform? button) => button!.GameObject.GetBehaviour<Button>()!;

    private static HudFixture WithSettingsOpen(KeyValueStore? store = null)
    {
        var f = new HudFixture(store);
        f.Step();
        f.Tap(f.ButtonNamed(f.Hud.Canvas.Transform, "Settings button"));
        f.StepSeconds(1.6f); // the panel waits, slides up past its place and settles
        Assert.False(f.Hud.SettingsPanel.Transform.IsTweening());
        return f;
    }

    [Fact]
    public void Music_and_sound_start_on_and_each_press_stores_its_float_and_moves_the_off_mark()
    {
        var f = WithSettingsOpen();
        var store = f.World.Store;
        Assert.True(f.UI.music && f.UI.sound);
        Assert.False(f.UI.musicUI!.GetChild(1).GameObject.ActiveSelf);

        f.Tap(Toggle(f.UI.musicUI));
        Assert.Equal(0f, store.GetFloat(SettingKeys.Music, -1f));
        Assert.False(store.HasKey(SettingKeys.Sound));
        Assert.True(f.UI.musicUI.GetChild(1).GameObject.ActiveSelf);
        Assert.False(f.UI.soundUI!.GetChild(1).GameObject.ActiveSelf);

        f.Tap(Toggle(f.UI.soundUI));
        f.Tap(Toggle(f.UI.musicUI));
        Assert.Equal(1f, store.GetFloat(SettingKeys.Music, -1f));
        Assert.Equal(0f, store.GetFloat(SettingKeys.Sound, -1f));
        Assert.False(f.UI.musicUI.GetChild(1).GameObject.ActiveSelf);
        Assert.True(f.UI.soundUI.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_language_button_stores_the_choice_and_rewrites_the_open_menu()
    {
        var f = WithSettingsOpen();
        var title = f.Hud.SettingsPanel.Transform.GetChild(0).GetChild(1).GameObject.GetBehaviour<TextLabel>()!;   // the header, under its lower edge
        Assert.Equal("Settings", title.Text);
        var language = f.UI.vnmeseImage!.Transform.Parent!.GameObject.GetBehaviour<Button>()!;

        f.Tap(language);
        Assert.Equal(0f, f.World.Store.GetFloat(SettingKeys.Language, -1f));
        Assert.True(f.UI.vnmeseImage.ActiveSelf);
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
        store.SetFloat(SettingKeys.Music, musicStored);
        store.SetFloat(SettingKeys.Sound, soundStored);
        var f = new HudFixture(store);
        f.Step();
        Assert.Equal((music, sound), (f.UI.music, f.UI.sound));
        Assert.Equal((!music, !sound), (f.UI.musicUI!.GetChild(1).GameObject.ActiveSelf, f.UI.soundUI!.GetChild(1).GameObject.ActiveSelf));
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
        f.Step(30);
        Assert.Equal(played, f.GM.playTime);

        f.Tap(f.ButtonNamed(f.Hud.PausePanel.Transform, "Resume"));
        Assert.Equal(1f, f.World.Time.Scale);
        f.StepSeconds(2f);
        Assert.False(f.Hud.PausePanel.GameObject.ActiveInHierarchy);
        Assert.True(f.GM.draggable);
    }

    [Fact]
    public void Restart_goes_through_the_loading_scene_and_quit_ends_the_run()
    {
        var f = new HudFixture();
        f.Step();
        bool loading = false;
        f.World.Scenes.Register(0, "Loading", _ => loading = true);
        f.Tap(f.ButtonNamed(f.Hud.Canvas.Transform, "Pause button"));
        f.Tap(f.ButtonNamed(f.Hud.PausePanel.Transform, "Restart"));
        Assert.True(loading);
        Assert.Equal(0, f.World.Scenes.Active!.BuildIndex);
        Assert.Equal(1f, f.World.Time.Scale);

        var g = new HudFixture();
        g.Step();
        g.Tap(g.ButtonNamed(g.Hud.Canvas.Transform, "Pause button"));
        g.Tap(g.ButtonNamed(g.Hud.PausePanel.Transform, "Quit"));
        Assert.Equal(1f, g.World.Time.Scale);
        Assert.True(g.World.App.QuitRequested);
    }

    [Theory]
    [InlineData(45f, 61f, 40f)]
    [InlineData(44.9f, 61f, 0f)]
    [InlineData(50f, 60f, 0f)]
    public void Inviting_an_interstitial_brings_the_prompt_forward_only_after_enough_play(float interTimer, float totalPlayTime, float playTimer)
    {
        var f = new HudFixture();
        f.Step();
        f.GM.interTimer = interTimer;
        f.GM.totalPlayTime = totalPlayTime;
        f.GM.playTimer = 0f;
        f.UI.OnClickInter();
        Assert.Equal(playTimer, f.GM.playTimer);
    }
}
