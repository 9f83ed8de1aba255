using Croptown.Engine;

namespace Croptown.Game.Places;

/// <summary>Marks the cashier character's model.</summary>
public sealed class CashierMan : Behaviour;
