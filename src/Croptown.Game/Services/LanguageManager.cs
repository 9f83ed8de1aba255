using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>The language table, the current language and the plain and outlined font of each language.</summary>
public class LanguageManager : Behaviour
{
    public static LanguageManager instance = null!;

    private FontFace EN = new(FontNames.Regular, Outline: false);
    public FontFace ENOutline = new(FontNames.Bold, Outline: true);
    public FontFace VNI = new(FontNames.Regular, Outline: false);
    public FontFace VNIOutline = new(FontNames.Bold, Outline: true);

    /// <summary>Exactly 0 is Vietnamese; any other value English.</summary>
    public float language = 1f;

    public ExcelLanguage file = new();

    private readonly HashSet<int> reportedRows = new();

    protected override void OnCreate()
    {
        instance = this;
        language = World.Store.GetFloat(SettingKeys.Language, 1f);
        TextsChanged?.Invoke();
    }

    /// <summary>Row <paramref name="index"/> in the current language; empty (and reported once) outside the table.</summary>
    public string GetText(int index)
    {
        var row = file.Row(index);
        if (row is null)
        {
            ReportMissing(index);
            return "";
        }
        return language == 0f ? row.vni : row.eng;
    }

    /// <summary>
    /// Puts row <paramref name="index"/> on a label in the current language and its font. The label's
    /// old text goes to the debug log when it changes, so a caller that sets it every frame does not
    /// fill the log. A row outside the table leaves the label as it is.
    /// </summary>
    public void SetText(int index, TextElement? text, bool outline)
    {
        if (text is null) return;
        var row = file.Row(index);
        if (row is null)
        {
            ReportMissing(index);
            return;
        }
        string next = language == 0f ? row.vni : row.eng;
        if (text.Text != next)
        {
            Log.Debug($"Text of {text.GameObject.Name}: {text.Text}");
            text.Text = next;
        }
        Font(outline).ApplyTo(text);
    }

    /// <summary>Runs when the language is first read and after every switch, for words kept outside the labels.</summary>
    public event Action? TextsChanged;

    /// <summary>Every active label with a setter fetches its row again, and whoever keeps words of their own.</summary>
    public void SetTextAll()
    {
        foreach (var setter in World.FindBehaviours<LaguageSetter>())
            if (setter.IsActiveAndEnabled) setter.Set();
        TextsChanged?.Invoke();
    }

    private FontFace Font(bool outline) =>
        language == 0f ? (outline ? VNIOutline : VNI) : (outline ? ENOutline : EN);

    private void ReportMissing(int index)
    {
        if (reportedRows.Add(index))
            Log.Warning($"The language table has no row {index} (it has {file.textLanguages.Count}); the text stays as it is.");
    }
}
