using Croptown.Engine;

namespace Croptown.Game.Core;

/// <summary>
/// What the game state shows its news through, without knowing the display or the camera: each of
/// them puts itself here when created and takes itself out when destroyed. Empty, the game plays on
/// unseen (headless tests, a scene without a display).
/// </summary>
public static class Views
{
    public static IHud? hud;
    public static IEffects? effects;
    public static IAwayEarningsOffer? awayEarnings;
    public static ICameraFocus? cameraFocus;

    /// <summary>Takes <paramref name="view"/> out of <paramref name="slot"/> if it is still the one there.</summary>
    public static void Leave<T>(ref T? slot, T view) where T : class
    {
        if (ReferenceEquals(slot, view)) slot = null;
    }
}

/// <summary>The heads-up display: the level-up popup and the offers the player's steps bring up.</summary>
public interface IHud
{
    /// <summary>Whether there is a level-up popup to open, so that something will close the level-up.</summary>
    bool CanOpenLevelUp { get; }
    void OpenLevelUp(int oldCart, int newCart, float reward, float bonusExp);
    /// <summary>The player stepped onto an unlock pad: the offer of help with it may show.</summary>
    void PadEntered();
    /// <summary>The player came to the parked truck: the offer of a ride opens.</summary>
    void OfferRide();
}

/// <summary>
/// Flights of earned money and experience to their counters, the notice of a failing save, and the
/// bursts and trails the world shows.
/// </summary>
public interface IEffects
{
    /// <summary>Flies <paramref name="amount"/> of money from <paramref name="start"/>; it is the player's on landing.</summary>
    void GetMoneyEffect(float amount, Transform start);
    /// <summary>Flies <paramref name="exp"/> experience from <paramref name="start"/>; it is the player's on landing.</summary>
    void GetExpEffect(float exp, Transform start);
    void SaveFailed();
    /// <summary>The burst over a pad that opened; none shows without one.</summary>
    Prefab? UnlockBurst { get; }
    /// <summary>The puff a moving truck leaves behind; none shows without one.</summary>
    Prefab? DustTrail { get; }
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
