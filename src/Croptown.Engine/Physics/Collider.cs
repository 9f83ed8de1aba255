namespace Croptown.Engine;

/// <summary>A collision volume. Triggers report overlaps with bodies; solid colliders block movers.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter, stay and leave instead of blocking.</summary>
    public bool IsTrigger;
}
