namespace Croptown.Game.Services;

/// <summary>
/// The sound list by name. A name's position is the index <see cref="SoundManager"/> plays, and the
/// recipes are built in this order, so a clip and its index cannot drift apart.
/// </summary>
public enum SoundId
{
    Upgrade,
    Unlock,
    Fanfare,
    Spare,
    Click,
    Money,
    Plant,
    Pop,
    Drop,
    Sparkle,
    Tick,
    Door,
}
