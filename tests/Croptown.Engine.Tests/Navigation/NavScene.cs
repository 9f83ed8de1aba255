using System.Numerics;

namespace Croptown.Engine.Tests.Navigation;

/// <summary>A flat 20 x 20 m ground around the origin with a navigation grid; tests add boxes and agents.</summary>
internal sealed class NavScene
{
    public NavScene(float groundSize = 20f)
    {
        Host = new TestWorld();
        Grid = Host.World.AddService(new NavGrid());
        Host.Build(_ => Host.World.CreateObject("Ground").AddBehaviour(new NavGround { Size = new Vector2(groundSize, groundSize) }));
    }

    public TestWorld Host { get; }
    public NavGrid Grid { get; }
    public World World => Host.World;

    public GameObject Box(Vector3 position, Vector3 size, float yaw = 0f, bool trigger = false)
    {
        var obj = World.CreateObject("Box");
        obj.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
        obj.AddBehaviour(new BoxCollider { Size = size, IsTrigger = trigger });
        return obj;
    }

    public NavAgent Agent(Vector3 position, float stoppingDistance = 0f)
    {
        var obj = World.CreateObject("Agent");
        obj.Transform.Position = position;
        return obj.AddBehaviour(new NavAgent { StoppingDistance = stoppingDistance });
    }

    /// <summary>What the game's agents call arrival.</summary>
    public static bool Arrived(NavAgent a) =>
        !a.PathPending && a.RemainingDistance <= a.StoppingDistance && (!a.HasPath || a.Velocity == Vector3.Zero);

    /// <summary>Steps 1/60 s frames until every agent has arrived (false if that takes longer than the limit).</summary>
    public bool StepUntilArrived(float seconds, Action? eachFrame = null, params NavAgent[] agents)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            Host.Step();
            eachFrame?.Invoke();
            if (agents.All(Arrived)) return true;
        }
        return false;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
