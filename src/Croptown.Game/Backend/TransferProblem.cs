namespace Croptown.Game.Backend;

/// <summary>What kept a transfer code from being made or redeemed, as the player is told it.</summary>
public enum TransferFailure
{
    /// <summary>No backend, no connection, or the server failed: trying again later may work.</summary>
    Unreachable,
    /// <summary>The code is unknown, used or expired.</summary>
    Refused,
    /// <summary>Too many redeem tries from this address this hour.</summary>
    TooManyTries,
    /// <summary>Another key holds this farm's cloud save: the backend refuses to update it.</summary>
    HeldUnderAnotherKey,
    /// <summary>Anything else the backend refused, or an answer the game cannot use.</summary>
    Failed,
}

/// <param name="Kind">What the player is told.</param>
/// <param name="Reason">What the log says.</param>
public readonly record struct TransferProblem(TransferFailure Kind, string Reason);
