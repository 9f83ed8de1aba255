using System.Numerics;

namespace Croptown.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>A crate at z = 5 (front face at 4), a trigger pad at z = 2, a post (capsule) at x = 5, a turned crate at z = -10.</summary>
    private static PhysicsScene Yard()
    {
        var s = new PhysicsScene();
        s.Wall(new Vector3(0f, 0f, 5f), new Vector3(2f)).Name = "Crate";
        s.Object("Pad", new Vector3(0f, 0f, 2f)).AddBehaviour(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 2f, 1f) });
        s.Object("Post", new Vector3(5f, 0f, 0f)).AddBehaviour(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        s.Wall(new Vector3(0f, 0f, -10f), new Vector3(2f), yaw: 45f).Name = "Turned";
        return s;
    }

    [Theory]
    // origin, direction, max distance, triggers too; then the name hit (null: none) and the distance
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 100f, true, "Pad", 1.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 100f, false, "Crate", 4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 3f, false, null, 0f)] // out of reach
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, 100f, true, null, 0f)] // starts inside the crate: not hit
    [InlineData(0f, 0f, 0f, 0f, 0f, 2f, 100f, false, "Crate", 4f)] // the direction need not be unit length
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 100f, true, "Post", 4.5f)]
    [InlineData(5f, 10f, 0f, 0f, -1f, 0f, 100f, true, "Post", 9f)] // onto the post's top
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, 100f, true, "Turned", 8.586f)] // meets the turned crate's corner
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, true, null, 0f)] // no direction: no hit
    public void A_ray_reports_the_first_collider_it_meets(float ox, float oy, float oz, float dx, float dy, float dz, float max, bool triggers, string? name, float distance)
    {
        var s = Yard();
        var origin = new Vector3(ox, oy, oz);
        bool hit = s.Physics.CastRay(origin, new Vector3(dx, dy, dz), out var found, max, triggers);
        Assert.Equal(name, hit ? found.Collider.GameObject.Name : null);
        if (!hit) return;
        Assert.Equal(distance, found.Distance, 3);
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, found.Point) < 1e-3f);
        // The normal faces back along the ray.
        Assert.True(Vector3.Dot(found.Normal, new Vector3(dx, dy, dz)) < 0f);
        Assert.Equal(1f, found.Normal.Length(), 3);
    }

    [Fact]
    public void A_ray_hitting_a_face_straight_on_gets_that_face_normal()
    {
        var s = Yard();
        Assert.True(s.Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out var hit, includeTriggers: false));
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Theory]
    [InlineData(0f, 0f, 3.2f, 0.9f, true, "Crate,Pad")]
    [InlineData(0f, 0f, 3.2f, 0.9f, false, "Crate")]
    [InlineData(4f, 0f, 1f, 1f, true, "Post")]
    [InlineData(3f, 0f, 3f, 1f, true, "")]
    [InlineData(1.1f, 0f, -8.9f, 0.3f, true, "")] // inside the turned crate's world box, outside the crate
    public void A_sphere_finds_the_colliders_it_overlaps(float x, float y, float z, float radius, bool triggers, string names)
    {
        var s = Yard();
        var found = new List<Collider> { null! }; // the list is cleared first
        int count = s.Physics.CollidersInSphere(new Vector3(x, y, z), radius, found, triggers);
        Assert.Equal(names, string.Join(",", found.Select(c => c.GameObject.Name).Order()));
        Assert.Equal(found.Count, count);
    }

    [Fact]
    public void Queries_see_colliders_where_they_are_now_and_only_while_they_take_part()
    {
        var s = Yard();
        var found = new List<Collider>();
        var post = s.World.Find("Post")!;
        post.Transform.Position = new Vector3(30f, 0f, 0f); // no fixed step since
        Assert.Equal(0, s.Physics.CollidersInSphere(new Vector3(5f, 0f, 0f), 1f, found));
        Assert.Equal(1, s.Physics.CollidersInSphere(new Vector3(30f, 0f, 0f), 1f, found));

        post.SetActive(false);
        Assert.Equal(0, s.Physics.CollidersInSphere(new Vector3(30f, 0f, 0f), 1f, found));
        Assert.Equal(3, s.Physics.ColliderCount);
    }

    [Fact]
    public void A_service_added_after_the_scene_takes_the_enabled_colliders_that_exist()
    {
        var host = new TestWorld();
        host.Build(_ =>
        {
            host.World.CreateObject("Solid").AddBehaviour<BoxCollider>();
            host.World.CreateObject("Off").AddBehaviour<BoxCollider>().Enabled = false;
            var hidden = host.World.CreateObject("Hidden");
            hidden.AddBehaviour<BoxCollider>();
            hidden.SetActive(false);
        });
        var physics = host.World.AddService(new PhysicsService());
        Assert.Equal(1, physics.ColliderCount);
        Assert.True(physics.CastRay(new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit));
        Assert.Equal("Solid", hit.Collider.GameObject.Name);
    }
}
