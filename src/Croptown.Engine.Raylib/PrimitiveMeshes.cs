/*
 * Builds each kind of mesh at each level of detail in the constructor, copies it into raylib's
 * native arrays and uploads it, so that drawing only looks meshes up. Construction needs an open
 * window, since uploads go to its OpenGL context. The indexers return struct copies sharing the
 * same buffers, which stay owned here until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>The six unit primitives at each level of detail, uploaded to the GPU once.</summary>
public sealed unsafe class PrimitiveMeshes : IDisposable
{
    private static readonly int Kinds = Enum.GetValues<MeshKind>().Length;
    /// <summary>
    /// Grouped by kind, finest first: with three levels, kind value 2 at detail 1 sits in slot 2 *
    /// 3 + 1 = 7.
    /// </summary>
    private readonly Mesh[] meshes = new Mesh[Kinds * MeshGeometry.DetailCount];

    public PrimitiveMeshes()
    {
        foreach (var kind in Enum.GetValues<MeshKind>())
            for (int detail = 0; detail < MeshGeometry.DetailCount; detail++)
                meshes[(int)kind * MeshGeometry.DetailCount + detail] = Upload(MeshGeometry.Build(kind, detail));
    }

    /// <summary>The finest mesh of a kind.</summary>
    public Mesh this[MeshKind kind] => meshes[(int)kind * MeshGeometry.DetailCount];

    /// <summary>
    /// The detail is not clamped: 3 would land on the next kind's finest mesh.
    /// </summary>
    public Mesh this[MeshKind kind, int detail] => meshes[(int)kind * MeshGeometry.DetailCount + detail];

    private static Mesh Upload(MeshGeometry g)
    {
        var mesh = new Mesh
        {
            VertexCount = g.Positions.Count,
            TriangleCount = g.Indices.Count / 3,
        };
        // UnloadMesh frees these arrays with raylib's allocator, so they must come from MemAlloc.
        mesh.Vertices = (float*)MemAlloc((uint)(g.Positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)MemAlloc((uint)(g.Positions.Count * 3 * sizeof(float)));
        // The default shader of the plain path samples texture coordinates; zeros are enough.
        mesh.TexCoords = (float*)MemAlloc((uint)(g.Positions.Count * 2 * sizeof(float)));
        mesh.Indices = (ushort*)MemAlloc((uint)(g.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < g.Positions.Count; i++)
        {
            Vector3 p = g.Positions[i], n = g.Normals[i];
            mesh.Vertices[3 * i] = p.X; mesh.Vertices[3 * i + 1] = p.Y; mesh.Vertices[3 * i + 2] = p.Z;
            mesh.Normals[3 * i] = n.X; mesh.Normals[3 * i + 1] = n.Y; mesh.Normals[3 * i + 2] = n.Z;
            mesh.TexCoords[2 * i] = 0; mesh.TexCoords[2 * i + 1] = 0;
        }
        for (int i = 0; i < g.Indices.Count; i++) mesh.Indices[i] = g.Indices[i];
        // Writes the VaoId that Dispose checks into the struct, hence by ref.
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
            if (meshes[i].VaoId != 0) UnloadMesh(meshes[i]);
        // Zeroed entries have VaoId 0, so a second Dispose skips them.
        Array.Clear(meshes);
    }
}
