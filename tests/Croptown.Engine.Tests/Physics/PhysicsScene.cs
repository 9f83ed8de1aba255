using System.Numerics;

namespace Croptown.Engine.Tests.Physics;

/// <summary>Writes every trigger event its object hears into a shared journal as "object kind other".</summary>
internal sealed class TriggerLog : Behaviour
{
    public List<string> Journal = new();
    public List<Collider> Others = new();

    private void Note(string kind, Collider other)
    {
        Journal.Add($"{GameObject.Name} {kind} {other.GameObject.Name}");
        Others.Add(other);
    }

    protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("stay", other);
    protected internal override void OnTriggerLeave(Collider other) => Note("leave", other);
}

/// <summary>A world with the physics service, stepped one fixed step per frame.</summary>
internal sealed class PhysicsScene
{
    public readonly TestWorld Host = new();
    public readonly PhysicsService Physics;
    public readonly List<string> Journal = new();

    public PhysicsScene(float cellSize = 2f)
    {
        Physics = Host.World.AddService(new PhysicsService(cellSize));
        Host.Build(_ => { });
    }

    public World World => Host.World;

    /// <summary>One frame of exactly one fixed step.</summary>
    public void FixedStep(int count = 1) => Host.Step(count, 0.02f);

    /// <summary>The events since the last call, in the order they were sent.</summary>
    public List<string> Take()
    {
        var taken = Journal.ToList();
        Journal.Clear();
        return taken;
    }

    public GameObject Object(string name, Vector3 at, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.Transform.Position = at;
        return obj;
    }

    public TriggerLog Listen(GameObject obj) => obj.AddBehaviour(new TriggerLog { Journal = Journal });

    /// <summary>A listening trigger box, a pad the player walks onto.</summary>
    public GameObject Pad(string name, Vector3 at, float size = 2f, bool body = false)
    {
        var obj = Object(name, at);
        obj.AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(size) });
        if (body) obj.AddBehaviour<KinematicBody>();
        Listen(obj);
        return obj;
    }

    /// <summary>A listening kinematic body with a sphere, solid unless told otherwise.</summary>
    public GameObject Walker(string name, Vector3 at, float radius = 0.5f, bool trigger = false)
    {
        var obj = Object(name, at);
        obj.AddBehaviour<KinematicBody>();
        obj.AddBehaviour(new SphereCollider { Radius = radius, IsTrigger = trigger });
        Listen(obj);
        return obj;
    }

    public CharacterMover Mover(Vector3 at, float radius = 0.5f, float height = 2f)
    {
        var obj = Object("Mover", at);
        return obj.AddBehaviour(new CharacterMover { Radius = radius, Height = height });
    }

    public GameObject Wall(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var obj = Object("Wall", center);
        obj.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        obj.AddBehaviour(new BoxCollider { Size = size });
        return obj;
    }
}
