using System.Collections;
using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// The heads-up display of the game scene: it copies the game state into its labels every frame, owns
/// the game's two display formats and carries the handlers of the settings and menu buttons.
/// </summary>
public class UIManager : Behaviour
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";
    public const string LanguageKey = "language";

    public static UIManager instance = null!;

    public bool sound;
    public bool music;
    /// <summary>Music button; its child 1 is the off mark.</summary>
    public Transform? musicUI;
    /// <summary>Sound button; its child 1 is the off mark.</summary>
    public Transform? soundUI;
    /// <summary>Active exactly while the language is Vietnamese.</summary>
    public GameObject? vnmeseImage;

    protected override void OnCreate()
    {
        instance = this;
        var store = World.Store;
        music = store.GetFloat(MusicKey, 1f) == 1f;
        sound = store.GetFloat(SoundKey, 1f) == 1f;
        vnmeseImage?.SetActive(store.GetFloat(LanguageKey, 1f) == 0f);
    }

    protected override void OnFrame()
    {
        UpdateSoundIcons();
    }

    private void UpdateSoundIcons()
    {
        ShowOffMark(musicUI, !music);
        ShowOffMark(soundUI, !sound);
    }

    private static void ShowOffMark(Transform? button, bool off)
    {
        if (button is not null && button.ChildCount > 1) button.GetChild(1).GameObject.SetActive(off);
    }

    // Settings and menu buttons ----------------------------------------------------------------

    public void ButtonMusicClick(Transform? ignored = null)
    {
        music = !music;
        World.Store.SetFloat(MusicKey, music ? 1f : 0f);
    }

    public void ButtonSoundClick(Transform? ignored = null)
    {
        sound = !sound;
        World.Store.SetFloat(SoundKey, sound ? 1f : 0f);
    }

    public void ChangeLanguage()
    {
        if (vnmeseImage is null) return;
        vnmeseImage.SetActive(!vnmeseImage.ActiveSelf);
        float language = vnmeseImage.ActiveInHierarchy ? 0f : 1f;
        World.Store.SetFloat(LanguageKey, language);
        if (!LanguageManager.instance.Exists()) return;
        LanguageManager.instance.language = language;
        LanguageManager.instance.SetTextAll();
    }

    public void PauseGame() => Time.Scale = 0f;

    public void ResumeGame() => Time.Scale = 1f;

    public void QuitGame()
    {
        Time.Scale = 1f;
        World.App.Quit();
    }

    /// <summary>Starts over through the loading scene, which loads the game scene again.</summary>
    public void ReloadGame() => World.Scenes.Load(0);

    /// <summary>Brings the next interstitial prompt forward once enough time has passed.</summary>
    public void OnClickInter()
    {
        var gm = GameManager.instance;
        if (gm.interTimer >= 45f && gm.totalPlayTime > 60f) gm.playTimer = 40f;
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="time"/> seconds of game time.</summary>
    private IEnumerator Delay(Action action, float time)
    {
        yield return Wait.Seconds(time);
        action();
    }

    // Formats -----------------------------------------------------------------------------------

    /// <summary>
    /// An amount with a "k", "m" or "b" suffix and at most two decimals. The range is chosen before
    /// rounding, so 999.999 reads 1000 and 999 999.9 reads 1000k.
    /// </summary>
    public static string FormatNumber(float number)
    {
        float divisor = 1f;
        string suffix = "";
        if (number >= 1000f && number < 1e6f) { divisor = 1000f; suffix = "k"; }
        else if (number >= 1e6f && number < 1e9f) { divisor = 1e6f; suffix = "m"; }
        else if (number >= 1e9f) { divisor = 1e9f; suffix = "b"; }
        return (number / divisor).ToString("0.##", CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>A minute:second countdown; minutes grow past two digits.</summary>
    public static string FormatTime(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int secs = (int)(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }
}
