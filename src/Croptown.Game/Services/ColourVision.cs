namespace Croptown.Game.Services;

/// <summary>The colour vision the state colours are chosen for; stored by number, so the order stays.</summary>
public enum ColourVision
{
    /// <summary>The usual colours.</summary>
    Off,
    /// <summary>Red and green told apart poorly (the commonest kinds).</summary>
    RedGreen,
    /// <summary>Blue and yellow told apart poorly.</summary>
    BlueYellow,
}
