using System.Globalization;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// One row of the upgrade window: the line's goods picture, its title, what the next level gives (its
/// income factor now and after) and the price on its buy button. A line whose entry is not bought yet
/// is shown locked.
/// </summary>
public class UpgradeItem : Behaviour
{
    /// <summary>Language rows of the level caption and of the word for a locked line.</summary>
    public const string MaxText = "Max";

    public LevelMangament? levelMangament;
    public TextLabel? title;
    public TextLabel? price;
    public TextLabel? level;
    public Image? image;
    public Image? btnIcon;
    public Button? upgradeBtn;
    /// <summary>Pictures for <see cref="btnIcon"/>: buying with money, or a locked line.</summary>
    public string? money;
    public string? locked;
    /// <summary>Shown over a locked row.</summary>
    public GameObject? bg;

    // What the labels show, so their texts are made only when it changes.
    private int shownLevel = int.MinValue;
    private float shownLanguage = float.NaN;

    /// <summary>
    /// A line counts as bought once its entry's content is: before that its level is not kept in the
    /// save record, so an upgrade paid for then would be lost.
    /// </summary>
    public bool IsLocked => levelMangament is null || GameManager.Content(levelMangament.GameObject)?.ActiveInHierarchy != true;

    // A row taken again from its pool shows another line: its labels are written afresh.
    protected override void OnEnabled()
    {
        shownLevel = int.MinValue;
        shownLanguage = float.NaN;
    }

    protected override void OnFrame()
    {
        var line = levelMangament;
        if (line is null) return;
        if (image is not null)
        {
            image.Sprite = string.IsNullOrEmpty(line.sprite) ? null : line.sprite;
            if (image.Sprite is null) image.Colour = line.goods.colour;
        }
        var languages = LanguageManager.instance.Exists() ? LanguageManager.instance : null;
        languages?.SetText(line.titleIndex, title, outline: false);

        bool isLocked = IsLocked;
        int shown = isLocked ? -1 : line.level;
        float language = languages?.language ?? float.NaN;
        bool changed = shown != shownLevel || !language.Equals(shownLanguage);
        shownLevel = shown;
        shownLanguage = language;

        if (isLocked)
        {
            if (changed)
            {
                if (price is not null) price.Text = Text(languages, TextRows.Locked);
                if (level is not null) level.Text = Gives(languages, line, 0, top: false);
            }
            if (upgradeBtn is not null) upgradeBtn.Interactable = false;
            bg?.SetActive(true);
            if (btnIcon is not null) btnIcon.Sprite = locked;
            return;
        }

        bool below = line.level < line.prices.Count && line.level <= 1;
        if (changed)
        {
            if (level is not null) level.Text = Gives(languages, line, line.level, top: !below);
            if (price is not null) price.Text = below ? UIManager.FormatNumber(line.prices[line.level]) : MaxText;
        }
        bg?.SetActive(false);
        if (btnIcon is not null) btnIcon.Sprite = money;
        if (upgradeBtn is not null) upgradeBtn.Interactable = CanBuy(line);
    }

    /// <summary>The buy button's action: pays the next upgrade and raises the line.</summary>
    public void Upgrade()
    {
        var line = levelMangament;
        // The button's state is a frame old: the money may have gone or the line maxed since.
        if (line is null || IsLocked || !CanBuy(line)) return;
        float price = line.prices[line.level];
        if (!GameManager.instance.SpendMoney(price)) return;
        line.Upgrade();
        PlayStats.Bought(World.Time.SinceStart, World.Time.RealSinceStart, "upgrade", line.GameObject.Name, price);
    }

    private static bool CanBuy(LevelMangament line) =>
        line.level >= 0 && line.level <= 1 && line.level < line.prices.Count
        && GameManager.instance.Exists() && line.prices[line.level] <= GameManager.instance.money;

    /// <summary>
    /// What buying gives, in the language's words: the income factor at <paramref name="atLevel"/> and at
    /// the next level ("Income ×2 » ×4"), or, at the <paramref name="top"/>, the factor reached.
    /// </summary>
    public static string Gives(LanguageManager? languages, LevelMangament line, int atLevel, bool top)
    {
        string now = Factor(line.IncomeFactor(atLevel));
        string pattern = Text(languages, top ? TextRows.IncomeTop : TextRows.IncomeStep);
        if (pattern.Length == 0) return top ? "×" + now : "×" + now + " » ×" + Factor(line.IncomeFactor(atLevel + 1));
        return pattern.Replace("{0}", now, StringComparison.Ordinal).Replace("{1}", Factor(line.IncomeFactor(atLevel + 1)), StringComparison.Ordinal);
    }

    private static string Factor(float factor) => factor.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Text(LanguageManager? languages, int row) => languages?.GetText(row) ?? "";
}
