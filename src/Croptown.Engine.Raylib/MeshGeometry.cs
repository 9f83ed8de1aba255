using System.Numerics;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Vertex data of the unit primitives (sizes as <see cref="MeshKind"/> gives them). Triangles are wound
/// clockwise seen from outside: the renderer mirrors z on the way to OpenGL, which turns them
/// counter-clockwise, OpenGL's front face.
/// </summary>
public sealed class MeshGeometry
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;

    /// <summary>Segments around round meshes, and rings of spheres and capsule ends, per level of detail.</summary>
    public static readonly (int Segments, int Rings)[] Details = { (16, 8), (10, 6), (8, 4) };

    public static int DetailCount => Details.Length;

    private readonly int segments;
    private readonly int rings;

    private MeshGeometry(int detail) => (segments, rings) = Details[detail];

    /// <summary>The mesh of <paramref name="kind"/> at a level of detail (0 the finest).</summary>
    public static MeshGeometry Build(MeshKind kind, int detail = 0)
    {
        var g = new MeshGeometry(Math.Clamp(detail, 0, Details.Length - 1));
        switch (kind)
        {
            case MeshKind.Box: g.AddBox(); break;
            case MeshKind.Cylinder: g.AddCylinder(); break;
            case MeshKind.Sphere: g.AddLathe(g.Sphere(0.5f, 0f)); break;
            case MeshKind.Cone: g.AddCone(); break;
            case MeshKind.Capsule: g.AddLathe(g.Sphere(0.5f, 0.5f)); break;
            case MeshKind.Plane: g.AddQuad(new Vector3(0, 0, 0), Axis.Up, Vector3.UnitX, Vector3.UnitZ); break;
        }
        return g;
    }

    private int Vertex(Vector3 p, Vector3 n)
    {
        positions.Add(p);
        normals.Add(n);
        return positions.Count - 1;
    }

    // Outward-facing triangle a, b, c given counter-clockwise seen from outside in the usual
    // right-handed reading; stored reversed for the mirror.
    private void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)c);
        indices.Add((ushort)b);
    }

    /// <summary>A unit square centred on <paramref name="centre"/> in the plane of u and v, facing n.</summary>
    private void AddQuad(Vector3 centre, Vector3 n, Vector3 u, Vector3 v)
    {
        // Walk the corners so that u × v points along n.
        if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) (u, v) = (v, u);
        int a = Vertex(centre - 0.5f * u - 0.5f * v, n);
        int b = Vertex(centre + 0.5f * u - 0.5f * v, n);
        int c = Vertex(centre + 0.5f * u + 0.5f * v, n);
        int d = Vertex(centre - 0.5f * u + 0.5f * v, n);
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void AddBox()
    {
        AddQuad(new(0.5f, 0, 0), Vector3.UnitX, Axis.Up, Vector3.UnitZ);
        AddQuad(new(-0.5f, 0, 0), -Vector3.UnitX, Axis.Up, Vector3.UnitZ);
        AddQuad(new(0, 0.5f, 0), Axis.Up, Vector3.UnitX, Vector3.UnitZ);
        AddQuad(new(0, -0.5f, 0), -Axis.Up, Vector3.UnitX, Vector3.UnitZ);
        AddQuad(new(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitX, Axis.Up);
        AddQuad(new(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitX, Axis.Up);
    }

    private static Vector3 Around(float angle, float radius, float y) =>
        new(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle));

    private float Angle(int i) => i * MathF.Tau / segments;

    private void AddDisc(float y, float radius, bool up)
    {
        var n = up ? Axis.Up : -Axis.Up;
        int centre = Vertex(new Vector3(0, y, 0), n);
        int first = positions.Count;
        for (int i = 0; i <= segments; i++) Vertex(Around(Angle(i), radius, y), n);
        for (int i = 0; i < segments; i++)
        {
            // Angle grows from +x towards +z: seen from above (right-handed) that is clockwise.
            if (up) Triangle(centre, first + i + 1, first + i);
            else Triangle(centre, first + i, first + i + 1);
        }
    }

    private void AddCylinder()
    {
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            var n = Around(Angle(i), 1f, 0f);
            Vertex(Around(Angle(i), 0.5f, -0.5f), n);
            Vertex(Around(Angle(i), 0.5f, 0.5f), n);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = first + 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Triangle(b0, t0, t1);
            Triangle(b0, t1, b1);
        }
        AddDisc(0.5f, 0.5f, up: true);
        AddDisc(-0.5f, 0.5f, up: false);
    }

    private void AddCone()
    {
        // Side normals lean up by the slope (radius 0.5 over height 1).
        float ny = 0.5f / MathF.Sqrt(1.25f), nr = 1f / MathF.Sqrt(1.25f);
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float mid = (Angle(i) + Angle(i + 1)) / 2f;
            var n = Around(Angle(i), nr, ny);
            Vertex(Around(Angle(i), 0.5f, -0.5f), n);
            Vertex(new Vector3(0, 0.5f, 0), Around(mid, nr, ny));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = first + 2 * i, tip = b0 + 1, b1 = b0 + 2;
            Triangle(b0, tip, b1);
        }
        AddDisc(-0.5f, 0.5f, up: false);
    }

    /// <summary>Rings of a sphere of <paramref name="radius"/>, its two halves pulled apart by ±<paramref name="stretch"/>.</summary>
    private List<(float Y, float R, Vector3 N)> Sphere(float radius, float stretch)
    {
        var list = new List<(float, float, Vector3)>();
        for (int i = 0; i <= rings; i++)
        {
            float polar = MathF.PI * i / rings;          // 0 at the bottom pole
            float y = -MathF.Cos(polar), r = MathF.Sin(polar);
            float shift = stretch == 0 ? 0 : (i < rings / 2 ? -stretch : i > rings / 2 ? stretch : 0);
            if (stretch != 0 && i == rings / 2)
            {
                list.Add((-stretch, radius, new Vector3(1, 0, 0)));
                list.Add((stretch, radius, new Vector3(1, 0, 0)));
                continue;
            }
            list.Add((y * radius + shift, r * radius, new Vector3(r, y, 0)));
        }
        return list;
    }

    /// <summary>Turns rings (height, radius, normal in the x-y plane) about the y axis.</summary>
    private void AddLathe(List<(float Y, float R, Vector3 N)> rings)
    {
        int first = positions.Count;
        int perRing = segments + 1;
        foreach (var (y, r, n) in rings)
            for (int i = 0; i <= segments; i++)
            {
                float a = Angle(i);
                var normal = new Vector3(n.X * MathF.Cos(a), n.Y, n.X * MathF.Sin(a));
                Vertex(Around(a, r, y), Vector3.Normalize(normal));
            }
        for (int ring = 0; ring < rings.Count - 1; ring++)
            for (int i = 0; i < segments; i++)
            {
                int b0 = first + ring * perRing + i, b1 = b0 + 1, t0 = b0 + perRing, t1 = t0 + 1;
                Triangle(b0, t0, t1);
                Triangle(b0, t1, b1);
            }
    }
}
