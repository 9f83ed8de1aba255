namespace Croptown.Engine;

public static class ExistenceExtensions
{
    /// <summary>True for an object that is set and not destroyed.</summary>
    public static bool Exists(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True for a behaviour that is set and neither it nor its object is destroyed.</summary>
    public static bool Exists(this Behaviour? behaviour) => behaviour is not null && !behaviour.IsDestroyed;

    public static bool Exists(this Transform? transform) => transform is not null && !transform.GameObject.IsDestroyed;
}
