namespace Croptown.Engine;

/// <summary>
/// Marks what moves an object through the world (a character mover, a navigation agent, a kinematic
/// body). Triggers only report overlaps in which one side is a collider on a body's object.
/// </summary>
public interface IBody;

/// <summary>A body moved by code or tweens rather than by a mover or an agent.</summary>
public sealed class KinematicBody : Behaviour, IBody;
