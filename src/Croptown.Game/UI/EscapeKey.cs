using Croptown.Engine;
using Croptown.Game.Core;

namespace Croptown.Game.UI;

/// <summary>
/// Esc, the menu key (or a gamepad's B) closes what is in front: the topmost layer (an advertisement or a
/// popup) through its close button once that may be pressed; with nothing in front it opens the pause
/// menu. A popup that must be answered (a level-up) has no close button and stays until it is. A
/// gamepad's Start opens the pause menu, or closes it when it is the popup in front.
/// </summary>
public class EscapeKey : Behaviour
{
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
        var top = Display.Of(World).TopModal;
        if (pauseMenu is { ActiveInHierarchy: true } && top?.GameObject == pauseMenu)
        {
            resumeButton?.Click();
            return;
        }
        if (top is not null) return;
        if (GameManager.instance.Exists() && !GameManager.instance.draggable) return;
        pauseButton?.Click();
    }

    private void Back()
    {
        if (Display.Of(World).TopModal is { } top)
        {
            top.CloseButton?.Click(); // does nothing while it is locked or hidden
            return;
        }
        if (GameManager.instance.Exists() && !GameManager.instance.draggable) return;
        pauseButton?.Click();
    }
}
