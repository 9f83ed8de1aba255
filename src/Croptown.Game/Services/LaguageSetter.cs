using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>Gives the label on its object the text of one table row each time the label becomes active.</summary>
public class LaguageSetter : Behaviour
{
    /// <summary>The label stands in the world rather than on the display.</summary>
    public bool notUi;
    public bool outline;
    /// <summary>Row position in the language table.</summary>
    public int index;

    private TextLabel? text;
    private WorldLabel? worldText;

    protected override void OnCreate()
    {
        if (notUi) worldText = GetBehaviour<WorldLabel>();
        else text = GetBehaviour<TextLabel>();
    }

    protected override void OnEnabled() => Set();

    protected override void OnFirstFrame() => Set();

    public void Set()
    {
        if (!LanguageManager.instance.Exists()) return;
        LanguageManager.instance.SetText(index, notUi ? worldText : text, outline);
    }
}
