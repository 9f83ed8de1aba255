using Croptown.Engine;
using Croptown.Game.Services;
using Croptown.Game.UI;

namespace Croptown.Game.Content.Screens;

/// <summary>What <see cref="HudBuilder"/> made, for the scene builder to connect to the rest of the scene.</summary>
public sealed record Hud(
    Canvas Canvas,
    UIManager Manager,
    LanguageManager Languages,
    GameObject MoneyBar,
    GameObject StarEXPBar,
    Transform MessageLayer,
    RectBox LevelUpPanel,
    RectBox SettingsPanel,
    RectBox PausePanel,
    Button PauseButton,
    Button SettingsClose,
    Button Resume,
    TransferCodePanel TransferCode,
    GameObject RestartConfirm,
    Button RestartCancel,
    Prefab StarIcon,
    Prefab MoneyIcon,
    Prefab NoInternetMessage,
    Prefab SaveFailedMessage,
    Prefab BugReportMessage,
    RectBox Money,
    RectBox Load,
    RectBox Experience,
    Button SettingsButton,
    PlayerSettings Settings)
{
    /// <summary>Points the reward flights and the short messages at this display.</summary>
    public void Connect(EffectManager effects)
    {
        effects.star = StarIcon;
        effects.money = MoneyIcon;
        effects.starEXPBar = StarEXPBar;
        effects.MoneyBar = MoneyBar;
        effects.noInternetText = NoInternetMessage;
        effects.saveFailedText = SaveFailedMessage;
        effects.bugReportText = BugReportMessage;
        effects.effectUI = MessageLayer;
    }
}
