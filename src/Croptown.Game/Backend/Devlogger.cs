using Croptown.Engine;

namespace Croptown.Game.Backend;

/// <summary>The on-screen debug console: a text area to write to and a button that shows or hides it.</summary>
public class Devlogger : Behaviour
{
    private static Devlogger instance = null!;

    public TextLabel msg = null!;
    public TextLabel buttonText = null!;

    protected override void OnCreate()
    {
        if (!SceneSingleton.Claim(instance, this)) return;
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>Writes to the console: in place of its text, or after it when <paramref name="append"/> is true.</summary>
    public static void Log(string msg, bool append)
    {
        if (!instance.Exists() || instance.msg is null) return;
        instance.msg.Text = append ? instance.msg.Text + msg : msg;
    }

    /// <summary>Shows the console's text area, for lines the developer must see now.</summary>
    public static void Open()
    {
        if (instance.Exists() && instance.msg is not null && !instance.msg.GameObject.ActiveSelf) instance.ToggleLogger();
    }

    /// <summary>Shows or hides the console's text area and names what the button will do next.</summary>
    public void ToggleLogger()
    {
        var area = msg.GameObject;
        area.SetActive(!area.ActiveSelf);
        buttonText.Text = area.ActiveSelf ? "Close Log" : "Open Log";
    }
}
