using System.Numerics;
using Croptown.Engine;
using Croptown.Engine.Raylib;

namespace Croptown.App.Tests;

public class RenderModelTests
{
    public static TheoryData<MeshKind, int> Meshes()
    {
        var data = new TheoryData<MeshKind, int>();
        foreach (var kind in Enum.GetValues<MeshKind>())
            for (int detail = 0; detail < MeshGeometry.DetailCount; detail++) data.Add(kind, detail);
        return data;
    }

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Unit_meshes_have_their_stated_size_and_are_wound_for_the_mirror(MeshKind kind, int detail)
    {
        var g = MeshGeometry.Build(kind, detail);
        var min = g.Positions.Aggregate(Vector3.Min);
        var max = g.Positions.Aggregate(Vector3.Max);
        var size = kind switch
        {
            MeshKind.Capsule => new Vector3(1, 2, 1),
            MeshKind.Plane => new Vector3(1, 0, 1),
            _ => Vector3.One,
        };
        // Round meshes whose segment count is no multiple of four reach the full diameter along x only.
        float roundness = 1f - MathF.Cos(MathF.PI / MeshGeometry.Details[detail].Segments);
        var span = max - min;
        Assert.True(MathF.Abs(span.X - size.X) < 1e-4f && MathF.Abs(span.Y - size.Y) < 1e-4f && span.Z <= size.Z + 1e-4f && span.Z >= size.Z - roundness,
            $"{kind} spans {span}");
        Assert.True(MathF.Abs(min.Y + max.Y) < 1e-4f && MathF.Abs(min.X + max.X) < 0.5f * roundness + 1e-4f, $"{kind} is not centred");

        // Mirroring z reverses every triangle, so the stored order must be clockwise seen from outside:
        // its right-handed normal points into the mesh, against the vertex normals.
        for (int i = 0; i < g.Indices.Count; i += 3)
        {
            Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f) continue;   // the poles of spheres
            var outward = g.Normals[g.Indices[i]] + g.Normals[g.Indices[i + 1]] + g.Normals[g.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, outward) < 0, $"{kind} triangle {i / 3} faces the wrong way");
        }
    }

    [Fact]
    public void The_view_mirrors_z_so_the_camera_right_is_screen_right()
    {
        // A camera turned to look along −z: its right is world −x, which must land on the right half.
        var camera = new CameraView(new Vector3(0, 0, 10), Rotation.Euler(0, 180, 0), 60f, 0.3f, 100f, Colour.Black);
        var vp = camera.ViewProjection(16f / 9f);
        var right = CameraView.Project(vp, new Vector3(-2, 0, 0), 1280, 720)!.Value;
        var up = CameraView.Project(vp, new Vector3(0, 2, 0), 1280, 720)!.Value;
        Assert.True(right.Screen.X > 640 && MathF.Abs(right.Screen.Y - 360) < 1, $"{right}");
        Assert.True(up.Screen.Y < 360, $"{up}");             // y down on the screen
        Assert.Equal(10f, right.Depth, 3);
        Assert.Null(CameraView.Project(vp, new Vector3(0, 0, 20), 1280, 720));  // behind the camera
    }

    [Fact]
    public void Renderers_are_listed_while_enabled_on_active_objects()
    {
        var host = new TestWorld();
        MeshRenderer a = null!, b = null!;
        GameObject parent = null!;
        host.Build(scene =>
        {
            parent = scene.World.CreateObject("Model");
            a = scene.World.CreateObject("Part A", parent.Transform).AddBehaviour<MeshRenderer>();
            b = scene.World.CreateObject("Part B").AddBehaviour<MeshRenderer>();
            scene.World.CreateObject("Sun").AddBehaviour<DirectionalLight>();
        });
        var render = RenderScene.Of(host.World);
        Assert.Equal(new[] { a, b }, render.Renderers.OrderBy(r => r.GameObject.Id));
        Assert.NotNull(render.Light);

        parent.SetActive(false);
        Assert.Equal(new[] { b }, render.Renderers);
        parent.SetActive(true);
        b.Enabled = false;
        Assert.Equal(new[] { a }, render.Renderers);
        host.World.Destroy(parent);
        host.Step();
        Assert.Empty(render.Renderers);
        host.World.Scenes.LoadNow(0);   // a fresh copy of the scene: only its renderers are listed
        Assert.Equal(2, render.Renderers.Count);
        Assert.All(render.Renderers, r => Assert.False(r.IsDestroyed));
    }
}
