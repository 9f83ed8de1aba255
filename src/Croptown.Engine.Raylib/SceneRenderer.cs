using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderScene"/>: the sky gradient, then every mesh renderer, batched by mesh kind
/// with one instanced draw per kind (opaque first, then see-through ones), colour per instance.
/// </summary>
/// <remarks>
/// Instancing over merged meshes: the per-frame work is one 80-byte record per renderer and one buffer
/// upload per kind, whatever moved, while merged meshes would have to be rebuilt whenever anything in
/// them moves, and the world moves all the time (characters, goods, stacks).
/// </remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Colour;
    }

    private const int KindCount = 6;
    private const int BatchCount = KindCount * 2;   // opaque and see-through per kind
    private static readonly int Stride = sizeof(Instance);

    private readonly PrimitiveMeshes meshes;
    private readonly Shader shader;
    private readonly int viewProjectionLoc, lightDirectionLoc, lightColourLoc, ambientLoc;
    private readonly Instance[][] batches = new Instance[BatchCount][];
    private readonly int[] counts = new int[BatchCount];
    private readonly uint[] buffers = new uint[BatchCount];
    private readonly int[] capacities = new int[BatchCount];

    public SceneRenderer()
    {
        meshes = new PrimitiveMeshes();
        shader = LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.Fragment);
        viewProjectionLoc = GetShaderLocation(shader, "viewProjection");
        lightDirectionLoc = GetShaderLocation(shader, "lightDirection");
        lightColourLoc = GetShaderLocation(shader, "lightColour");
        ambientLoc = GetShaderLocation(shader, "ambient");
        for (int i = 0; i < BatchCount; i++) batches[i] = new Instance[64];
    }

    public PrimitiveMeshes Meshes => meshes;

    /// <summary>Draw calls issued by the last <see cref="Draw"/>: the sky and one per non-empty batch.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>World to clip space of the last frame drawn, for placing labels over the world.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>The sun used when a scene has no light of its own.</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public void Draw(RenderScene scene, in CameraView camera, int width, int height)
    {
        DrawCalls = 0;
        var sky = scene.Sky;
        if (sky is not null)
        {
            DrawRectangleGradientV(0, 0, width, height, ToColor(sky.Top), ToColor(sky.Bottom));
            Rlgl.DrawRenderBatchActive();
            DrawCalls++;
        }
        ViewProjection = camera.ViewProjection(width / (float)Math.Max(height, 1));

        Gather(scene.Renderers);

        Vector3 lightDirection = DefaultLightDirection, lightColour = new(0.7f), ambient = new(0.42f, 0.45f, 0.52f);
        var light = scene.Light;
        if (light is not null)
        {
            var forward = light.Transform.Forward;
            if (forward.LengthSquared() > 1e-8f) lightDirection = Vector3.Normalize(forward);
            lightColour = Rgb(light.Colour) * light.Intensity;
            ambient = Rgb(light.Ambient);
        }

        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(ViewProjection));
        SetVec3(lightDirectionLoc, lightDirection);
        SetVec3(lightColourLoc, lightColour);
        SetVec3(ambientLoc, ambient);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        for (int kind = 0; kind < KindCount; kind++) DrawBatch(kind * 2, (MeshKind)kind);
        Rlgl.DisableDepthMask();
        for (int kind = 0; kind < KindCount; kind++) DrawBatch(kind * 2 + 1, (MeshKind)kind);
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    private void Gather(IReadOnlyList<MeshRenderer> renderers)
    {
        Array.Clear(counts);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var c = r.Colour;
            if (c.A <= 0f) continue;
            int batch = (int)r.Mesh * 2 + (c.A < 1f ? 1 : 0);
            ref var list = ref batches[batch];
            if (counts[batch] == list.Length) Array.Resize(ref list, list.Length * 2);
            list[counts[batch]++] = new Instance { Model = r.Transform.LocalToWorld, Colour = new Vector4(c.R, c.G, c.B, c.A) };
        }
    }

    private void DrawBatch(int batch, MeshKind kind)
    {
        int count = counts[batch];
        if (count == 0) return;
        var mesh = meshes[kind];
        Rlgl.EnableVertexArray(mesh.VaoId);
        EnsureBuffer(batch, count);
        fixed (Instance* data = batches[batch])
            Rlgl.UpdateVertexBuffer(buffers[batch], data, count * Stride, 0);
        Rlgl.EnableVertexBuffer(buffers[batch]);
        for (uint column = 0; column < 4; column++)
        {
            uint loc = Shaders.InstanceModelLocation + column;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, 0x1406 /* GL_FLOAT */, false, Stride, (int)(column * 16));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.EnableVertexAttribute(Shaders.InstanceColourLocation);
        Rlgl.SetVertexAttribute(Shaders.InstanceColourLocation, 4, 0x1406, false, Stride, 64);
        Rlgl.SetVertexAttributeDivisor(Shaders.InstanceColourLocation, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        DrawCalls++;
        Rlgl.DisableVertexBuffer();
    }

    private void EnsureBuffer(int batch, int count)
    {
        if (capacities[batch] >= count) return;
        if (buffers[batch] != 0) Rlgl.UnloadVertexBuffer(buffers[batch]);
        int capacity = Math.Max(64, capacities[batch]);
        while (capacity < count) capacity *= 2;
        buffers[batch] = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        capacities[batch] = capacity;
    }

    private void SetVec3(int loc, Vector3 v) => SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    public static Color ToColor(Colour c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        for (int i = 0; i < BatchCount; i++)
            if (buffers[i] != 0) Rlgl.UnloadVertexBuffer(buffers[i]);
        UnloadShader(shader);
        meshes.Dispose();
    }
}
