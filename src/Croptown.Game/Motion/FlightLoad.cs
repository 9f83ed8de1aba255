using Croptown.Engine;

namespace Croptown.Game.Motion;

/// <summary>
/// What an object sent on a move carries (a pooled copy flown somewhere, an icon pulsing), kept on the
/// object itself: its landing is one delegate made with the object, not a closure a move.
/// </summary>
public abstract class FlightLoad : Behaviour
{
    protected FlightLoad() => Landed = Land;

    /// <summary>Pass this as the flight's completion.</summary>
    public Action Landed { get; }

    protected abstract void Land();

    /// <summary>The load of a copy: the one its prefab gave it, or one added the first time the copy flies.</summary>
    public static T On<T>(GameObject obj) where T : FlightLoad, new() => obj.GetBehaviour<T>() ?? obj.AddBehaviour(new T());
}
