/*
 * Puts the built display into a game fixture, for tests that read texts and press buttons. The
 * constructor hands GameFixture a callback that sets the screen size, then creates the display,
 * the effects, the sound and the player, and lastly runs the test's own additions. Tests step the
 * fixture before they read the display, since changes in the game state reach it when a frame
 * runs.
 */
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Content.Screens;
using Croptown.Game.Content.Sound;
using Croptown.Game.Core;
using Croptown.Game.Services;
using Croptown.Game.Tests.Core;
using Croptown.Game.UI;

namespace Croptown.Game.Tests.UI;

/// <summary>The game fixture with the built display, the reward flights and a player to fly them from.</summary>
internal sealed class HudFixture
{
    public readonly GameFixture Game;
    public Hud Hud = null!;
    public EffectManager Effects = null!;
    public SoundManager Sound = null!;
    public GameObject Player = null!;

    public HudFixture(KeyValueStore? store = null, Vector2? screen = null, Action<World, HudFixture>? extra = null)
    {
        Game = new GameFixture(store: store, extra: (w, _) =>
        {
            // The screen size is set before the display is built, so the layout starts from the
            // right shape.
            w.Input.ScreenSize = screen ?? new Vector2(1280, 720);
            Hud = HudBuilder.Build(w);
            Effects = w.CreateObject("Effects").AddBehaviour<EffectManager>();
            Hud.Connect(Effects);
            var audio = w.CreateObject("Sound");
            Sound = audio.AddBehaviour(new SoundManager
            {
                music = audio.AddBehaviour(new AudioSource()),
                sound = audio.AddBehaviour(new AudioSource()),
                sounds = SoundRecipes.SoundList(),
            });
            Player = w.CreateObject("Player");
            Player.Tag = "Player";
            Player.Transform.Position = new Vector3(600, 300, 0); // no camera: world x, y read as pixels
            // Runs last, so a test can already use the display and the player. Game is assigned
            // only once the GameFixture constructor has returned, so additions use w and not
            // World, Host or GM.
            extra?.Invoke(w, this);
        });
    }

    public TestWorld Host => Game.Host;
    public World World => Game.Host.World;
    public GameManager GM => Game.Game;
    public UIManager UI => Hud.Manager;
    public GameObject LevelUpRoot => UI.UILevelUp!;

    public void Step(int frames = 1) => Game.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Flight icons of one kind on the display; landed ones rest in their pool.</summary>
    public int Icons(string name) => World.Objects.Count(o => o.Name == name && !o.IsDestroyed && o.ActiveSelf);

    /// <summary>Presses a button as the player would, through the pointer.</summary>
    public void Tap(Button button)
    {
        var at = button.Box.ScreenRect.Centre;
        // Press and release each get a frame of their own, so the input code sees the button go
        // down before it comes up.
        Host.PointerPress(at);
        Step();
        Host.PointerRelease();
        Step();
    }

    /// <summary>
    /// Throws when nothing is found, so a renamed button fails with its name and not with a null
    /// reference later on.
    /// </summary>
    public Button ButtonNamed(Transform under, string name) =>
        Find(under, name)?.GetBehaviour<Button>() ?? throw new InvalidOperationException($"No button {name} under {under.GameObject.Name}.");

    /// <summary>
    /// Searches depth first, starting with the object itself. An object with the right name but no
    /// Button is passed over and its children are still searched.
    /// </summary>
    private static GameObject? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name && t.GameObject.GetBehaviour<Button>() is not null) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Find(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }
}
