using Croptown.Engine;

namespace Croptown.Game.Core;

/// <summary>
/// What the game state shows its news through, without knowing the display or the camera: each of
/// them puts itself here when created and takes itself out when destroyed. Empty, the game plays on
/// unseen (headless tests, a scene without a display).
/// </summary>
public static class Views
{
    public static ILevelUpPopup? levelUp;
    public static IRewardDisplay? rewards;
    public static IAwayEarningsOffer? awayEarnings;
    public static ICameraFocus? cameraFocus;

    /// <summary>Takes <paramref name="view"/> out of <paramref name="slot"/> if it is still the one there.</summary>
    public static void Leave<T>(ref T? slot, T view) where T : class
    {
        if (ReferenceEquals(slot, view)) slot = null;
    }
}

/// <summary>The level-up popup.</summary>
public interface ILevelUpPopup
{
    /// <summary>Whether there is a popup to open, so that something will close the level-up.</summary>
    bool CanOpen { get; }
    void Open(int oldCart, int newCart, float reward, float bonusExp);
}

/// <summary>Flights of earned money and experience to their counters, and the notice of a failing save.</summary>
public interface IRewardDisplay
{
    /// <summary>Flies <paramref name="amount"/> of money from <paramref name="start"/>; it is the player's on landing.</summary>
    void GetMoneyEffect(float amount, Transform start);
    /// <summary>Flies <paramref name="exp"/> experience from <paramref name="start"/>; it is the player's on landing.</summary>
    void GetExpEffect(float exp, Transform start);
    void SaveFailed();
}

/// <summary>The offer of what the staff earned while the player was away.</summary>
public interface IAwayEarningsOffer
{
    /// <summary>What is owed and not yet paid, for the save.</summary>
    float Unpaid(DateTime now);
}

/// <summary>The camera that shows a point of interest for a few seconds.</summary>
public interface ICameraFocus
{
    void SetCameraFocus(GameObject targetObject);
}
