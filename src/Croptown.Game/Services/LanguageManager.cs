using Croptown.Engine;

namespace Croptown.Game.Services;

/// <summary>The language table, the current language and the fonts that go with it.</summary>
public class LanguageManager : Behaviour
{
    public static LanguageManager instance = null!;

    /// <summary>Exactly 0 is Vietnamese; any other value English.</summary>
    public float language = 1f;

    public void SetTextAll() { }
}
