using Croptown.Engine;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// Writes on a pad what it builds, in the current language: a row of the language table, with the
/// name of the goods put in where the row has a place for it ("{0} field").
/// </summary>
public class PadName : Behaviour
{
    public WorldLabel? label;
    /// <summary>Row of the name, or of its pattern when <see cref="goodsId"/> is set.</summary>
    public int row;
    /// <summary>Goods whose name goes into the pattern; 0 for a name without goods.</summary>
    public int goodsId;

    private float shownLanguage = float.NaN;

    protected override void OnFrame()
    {
        if (label is null || !LanguageManager.instance.Exists()) return;
        var languages = LanguageManager.instance;
        if (languages.language.Equals(shownLanguage)) return;
        shownLanguage = languages.language;
        label.Text = Text(languages.GetText(row), goodsId > 0 ? languages.GetText(TextRows.GoodsName(goodsId)) : "");
    }

    /// <summary>The name from its row's text and the goods' name; a pattern that does not read as one is shown as it stands.</summary>
    public static string Text(string pattern, string goods)
    {
        if (goods.Length == 0 || !pattern.Contains("{0}", StringComparison.Ordinal)) return pattern;
        return pattern.Replace("{0}", goods, StringComparison.Ordinal);
    }
}
