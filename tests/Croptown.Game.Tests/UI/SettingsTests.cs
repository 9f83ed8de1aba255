using Croptown.Engine;
using Croptown.Game.Tests.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

public class SettingsTests
{
    private static (GameFixture f, UIManager ui) WithHud(KeyValueStore? store = null)
    {
        UIManager ui = null!;
        var f = new GameFixture(store: store, extra: (w, _) =>
        {
            var hud = w.CreateObject("HUD");
            ui = new UIManager
            {
                musicUI = Button(w, "Music", hud),
                soundUI = Button(w, "Sound", hud),
                vnmeseImage = w.CreateObject("Vietnamese flag", hud.Transform),
            };
            hud.AddBehaviour(ui);
        });
        return (f, ui);
    }

    private static Transform Button(Engine.World w, string name, GameObject parent)
    {
        var button = w.CreateObject(name, parent.Transform);
        w.CreateObject("Icon", button.Transform);
        w.CreateObject("Off", button.Transform);
        return button.Transform;
    }

    [Fact]
    public void Music_and_sound_start_on_and_each_press_stores_its_float_and_moves_the_off_mark()
    {
        var (f, ui) = WithHud();
        f.Step();
        Assert.True(ui.music && ui.sound);
        Assert.False(ui.musicUI!.GetChild(1).GameObject.ActiveSelf);

        ui.ButtonMusicClick();
        f.Step();
        Assert.Equal(0f, f.Host.World.Store.GetFloat(UIManager.MusicKey, -1f));
        Assert.False(f.Host.World.Store.HasKey(UIManager.SoundKey));
        Assert.True(ui.musicUI.GetChild(1).GameObject.ActiveSelf);
        Assert.False(ui.soundUI!.GetChild(1).GameObject.ActiveSelf);

        ui.ButtonSoundClick();
        ui.ButtonMusicClick();
        f.Step();
        Assert.Equal(1f, f.Host.World.Store.GetFloat(UIManager.MusicKey, -1f));
        Assert.Equal(0f, f.Host.World.Store.GetFloat(UIManager.SoundKey, -1f));
        Assert.False(ui.musicUI.GetChild(1).GameObject.ActiveSelf);
        Assert.True(ui.soundUI.GetChild(1).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 1f, false, true)]
    [InlineData(0.5f, 0f, false, false)] // only exactly 1 counts as on
    public void Stored_settings_are_read_at_creation(float musicStored, float soundStored, bool music, bool sound)
    {
        var store = KeyValueStore.InMemory();
        store.SetFloat(UIManager.MusicKey, musicStored);
        store.SetFloat(UIManager.SoundKey, soundStored);
        var (f, ui) = WithHud(store);
        f.Step();
        Assert.Equal((music, sound), (ui.music, ui.sound));
    }

    [Fact]
    public void Pause_resume_quit_and_reload()
    {
        var (f, ui) = WithHud();
        f.Step();
        var w = f.Host.World;
        ui.PauseGame();
        Assert.Equal(0f, w.Time.Scale);
        ui.ResumeGame();
        Assert.Equal(1f, w.Time.Scale);

        bool reloaded = false;
        w.Scenes.Register(0, "Loading", _ => reloaded = true);
        ui.ReloadGame();
        f.Step();
        Assert.True(reloaded);
        Assert.Equal(0, w.Scenes.Active!.BuildIndex);

        ui.PauseGame();
        ui.QuitGame();
        Assert.Equal(1f, w.Time.Scale);
        Assert.True(w.App.QuitRequested);
    }

    [Theory]
    [InlineData(45f, 61f, 40f)]
    [InlineData(44.9f, 61f, 0f)]
    [InlineData(50f, 60f, 0f)]
    public void Inviting_an_interstitial_brings_the_prompt_forward_only_after_enough_play(float interTimer, float totalPlayTime, float playTimer)
    {
        var (f, ui) = WithHud();
        f.Step();
        f.Game.interTimer = interTimer;
        f.Game.totalPlayTime = totalPlayTime;
        f.Game.playTimer = 0f;
        ui.OnClickInter();
        Assert.Equal(playTimer, f.Game.playTimer);
    }
}
