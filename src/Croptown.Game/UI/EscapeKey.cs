using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.UI;

/// <summary>
/// Esc, the menu key (or a gamepad's B) closes what is in front: an advertisement once it may be closed, else the
/// topmost open popup that has a close button, else it opens the pause menu. A popup that must be
/// answered (a level-up) stays until it is. A gamepad's Start opens the pause menu, or closes it when
/// it is the popup in front.
/// </summary>
public class EscapeKey : Behaviour
{
    /// <summary>Popups Esc can close, topmost first, each with the button that closes it.</summary>
    public List<(GameObject Popup, Button Close)> closers = new();
    public Button? pauseButton;

    /// <summary>The pause menu and its resume button, which Start answers.</summary>
    public GameObject? pauseMenu;
    public Button? resumeButton;

    protected override void OnFrame()
    {
        if (Input.WasPressed(Key.PadStart)) Start();
        else if (Input.Bindings.Pressed(Input, KeyAction.Menu) || Input.WasPressed(Key.PadB)) Back();
    }

    private void Start()
    {
        if (AdNetwork.Of(World).Overlay is { ActiveInHierarchy: true }) return;
        if (pauseMenu is { ActiveInHierarchy: true } && Display.Of(World).TopModal?.GameObject == pauseMenu)
        {
            resumeButton?.Click();
            return;
        }
        if (GameManager.instance.Exists() && !GameManager.instance.draggable) return;
        pauseButton?.Click();
    }

    private void Back()
    {
        var ads = AdNetwork.Of(World);
        if (ads.Overlay is { ActiveInHierarchy: true })
        {
            if (ads.CloseButton is { Interactable: true } closeAd) closeAd.Click();
            return;
        }
        foreach (var (popup, close) in closers)
        {
            if (!popup.ActiveInHierarchy) continue;
            if (close.Interactable) close.Click();
            return;
        }
        if (GameManager.instance.Exists() && !GameManager.instance.draggable) return;
        pauseButton?.Click();
    }
}
