using System.Collections;
using System.Numerics;
using Croptown.Engine;
using Croptown.Game.Core;
using Croptown.Game.Places;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// The moment a farm's last entry is bought: bursts of confetti over the player with a fanfare, then a popup with
/// the farm's figures and, while another farm lies ahead, the road to it.
/// </summary>
public class FarmDonePopup : Behaviour
{
    public static FarmDonePopup instance = null!;

    public GameObject? root;
    public RectBox? panel;
    /// <summary>"Everything at {0} is built."</summary>
    public TextLabel? line;
    public TextLabel? timeText, customersText, goodsText, moneyText;
    public Button? roadButton;
    /// <summary>"Take the road to {0}", on <see cref="roadButton"/>.</summary>
    public TextLabel? roadText;
    /// <summary>The rows of this farm's name and of the next farm's (-1 when none lies ahead).</summary>
    public int farmNameRow, nextFarmNameRow = -1;
    /// <summary>A burst of confetti, set off several times over the player.</summary>
    public Prefab? burst;

    /// <summary>Bursts set off before the popup opens, and the seconds between them.</summary>
    public const int Bursts = 6;
    public const float BurstGap = 0.25f;

    private static readonly WaitSeconds burstGap = new(BurstGap);

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        if (GameManager.instance.Exists()) GameManager.instance.FarmFinished.AddListener(Celebrate);
        if (LanguageManager.instance.Exists()) LanguageManager.instance.TextsChanged += FillTexts;
    }

    protected override void OnDestroyed()
    {
        if (GameManager.instance.Exists()) GameManager.instance.FarmFinished.RemoveListener(Celebrate);
        if (LanguageManager.instance.Exists()) LanguageManager.instance.TextsChanged -= FillTexts;
    }

    /// <summary>The road the popup offers: to the next farm, when there is one.</summary>
    public FarmRoad? NextRoad => FarmRoad.Next(World);

    public bool IsOpen => root is { ActiveInHierarchy: true };

    private void Celebrate() => StartRoutine(Celebration());

    private IEnumerator Celebration()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.PlaySound(SoundId.Fanfare);
        var player = World.Find("Player");
        for (int i = 0; i < Bursts && burst is not null && player is not null; i++)
        {
            float angle = i * MathF.Tau / Bursts;
            var at = player.Transform.Position + new Vector3(2.5f * MathF.Cos(angle), 2.5f + 0.4f * (i % 3), 2.5f * MathF.Sin(angle));
            World.Instantiate(burst, at, Quaternion.Identity);
            yield return burstGap;
        }
        Open();
    }

    /// <summary>Shows the popup with the farm's figures.</summary>
    public void Open()
    {
        var gm = GameManager.instance;
        if (root is null || !gm.Exists()) return;
        FillTexts();
        var figures = gm.Figures;
        if (timeText is not null) timeText.Text = UIManager.FormatDuration(figures.PlaySeconds);
        if (customersText is not null) customersText.Text = UIManager.FormatNumber(figures.CustomersServed);
        if (goodsText is not null) goodsText.Text = UIManager.FormatNumber(figures.GoodsSold);
        if (moneyText is not null) moneyText.Text = UIManager.FormatNumber(MathF.Floor(figures.MoneyEarned));
        roadButton?.GameObject.SetActive(NextRoad is not null);
        root.SetActive(true);
        if (panel is not null && UIManager.instance.Exists()) UIManager.instance.OpenPopUp(panel);
    }

    /// <summary>The two lines that name a farm, in the language chosen: filled in again when it changes.</summary>
    private void FillTexts()
    {
        if (!LanguageManager.instance.Exists()) return;
        var texts = LanguageManager.instance;
        if (line is not null) line.Text = PadName.Text(texts.GetText(TextRows.FarmDoneLine), texts.GetText(farmNameRow));
        if (roadText is not null && nextFarmNameRow >= 0) roadText.Text = PadName.Text(texts.GetText(TextRows.TakeRoad), texts.GetText(nextFarmNameRow));
    }

    /// <summary>"Take the road": closes the popup and travels to the next farm.</summary>
    public void TakeRoad()
    {
        if (!CanClose || NextRoad is not { } road) return;
        Close();
        road.Travel();
    }

    /// <summary>"Later": the sign at the road stays open for whenever the player walks through it.</summary>
    public void Later()
    {
        if (CanClose) Close();
    }

    private bool CanClose => panel is null || !UIManager.instance.Exists() || UIManager.instance.CanClose(panel);

    private void Close()
    {
        if (panel is not null && UIManager.instance.Exists()) UIManager.instance.TurnOffPopUp(panel);
        else root?.SetActive(false);
    }
}
