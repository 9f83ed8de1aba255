namespace Croptown.Game.Services;

/// <summary>One row of the language table: the same text in English and in Vietnamese.</summary>
public sealed class TextLanguage
{
    /// <summary>The row's number as authored; lookups go by position, not by this.</summary>
    public int id;
    public string eng = "";
    public string vni = "";
}
