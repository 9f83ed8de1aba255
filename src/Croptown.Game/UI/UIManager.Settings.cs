using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

public partial class UIManager
{
    // Settings and menu buttons ----------------------------------------------------------------

    public void ButtonMusicClick(Transform? _ = null)
    {
        // Only the flag and the store change here; OnFrame reads the flag and updates the off
        // mark.
        music = !music;
        World.Store.SetFloat(SettingKeys.Music, music ? 1f : 0f);
    }

    public void ButtonSoundClick(Transform? _ = null)
    {
        sound = !sound;
        World.Store.SetFloat(SettingKeys.Sound, sound ? 1f : 0f);
    }

    public void ChangeLanguage()
    {
        if (vnmeseImage is null) return;
        vnmeseImage.SetActive(!vnmeseImage.ActiveSelf);
        // Read after the toggle: 0 when the image now shows, otherwise 1. It is stored before the
        // manager check, so the choice is kept even without a language manager.
        float language = vnmeseImage.ActiveInHierarchy ? 0f : 1f;
        World.Store.SetFloat(SettingKeys.Language, language);
        if (!LanguageManager.instance.Exists()) return;
        LanguageManager.instance.language = language;
        LanguageManager.instance.SetTextAll();
    }

    /// <summary>Shows one tab page scrolled to its top; the open tab's own button stops taking presses.</summary>
    public void OpenTab(int tabIndex)
    {
        // The index must fit both arrays, since both are indexed below.
        if (tabIndex < 0 || tabIndex >= tabs.Length || tabIndex >= tabBtnImages.Length)
        {
            Log.Warning($"There is no tab {tabIndex}; the menu has {tabs.Length}.");
            return;
        }
        // Everything is reset first, so whichever tab was open loses its page and gets its button
        // back.
        foreach (var page in tabs) page.SetActive(false);
        foreach (var selected in tabBtnImages)
        {
            selected.SetActive(false);
            var button = TabButton(selected);
            if (button is not null) button.Enabled = true;
        }
        tabs[tabIndex].SetActive(true);
        var scroll = tabs[tabIndex].GetBehaviourInChildren<ScrollView>();
        if (scroll is not null) scroll.NormalizedPosition = 1f;
        tabBtnImages[tabIndex].SetActive(true);
        var open = TabButton(tabBtnImages[tabIndex]);
        if (open is not null) open.Enabled = false;
    }

    private static Button? TabButton(GameObject selectedImage) => selectedImage.Transform.Parent?.GameObject.GetBehaviour<Button>();

    public void PauseGame()
    {
        paused = true;
        Time.Scale = 0f;
    }

    public void ResumeGame()
    {
        paused = false;
        Time.Scale = 1f;
    }

    public void QuitGame()
    {
        paused = false;
        Time.Scale = 1f;
        World.App.Quit();
    }

    /// <summary>Starts over through the loading scene, which loads the game scene again.</summary>
    public void ReloadGame() => World.Scenes.Load(0);

    /// <summary>Brings the next interstitial prompt forward once enough time has passed.</summary>
    public void OnClickInter()
    {
        var gm = GameManager.instance;
        // This run's play, as for the prompts themselves: a game started again brings none in its first minutes.
        if (gm.interTimer >= 45f && gm.playTime > 60f) gm.playTimer = 40f;
    }
}
