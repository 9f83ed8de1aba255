using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderScene"/>: every mesh renderer in view, batched by mesh kind and level of
/// detail with one instanced draw per batch (opaque first, then the sky gradient behind them, then the
/// blob shadows, then see-through ones, each of those batches back to front), the colour given per instance. Round
/// meshes far away are drawn with fewer segments.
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
    private static readonly int Details = MeshGeometry.DetailCount;
    private static readonly int BatchCount = KindCount * MeshGeometry.DetailCount * 2;   // opaque and see-through per mesh

    /// <summary>Radius of the sphere around each unit mesh, by kind.</summary>
    private static readonly float[] BoundingRadius = { 0.8661f, 0.7072f, 0.5f, 0.7072f, 1f, 0.7072f };

    /// <summary>Below these on-screen radii in pixels, the next coarser mesh is used.</summary>
    private static readonly float[] DetailThresholds = { 40f, 14f };

    private static readonly int Stride = sizeof(Instance);

    /// <summary>Models smaller than this on screen, in pixels of radius, are not drawn at all.</summary>
    private const float TinyPixels = 1f;

    private readonly Vector4[] frustum = new Vector4[6];
    /// <summary>Screen pixels a metre spans one metre in front of the camera, in the last frame drawn.</summary>
    public float PixelsPerUnit => pixelsPerUnit;

    private float pixelsPerUnit;

    private readonly PrimitiveMeshes meshes;
    private readonly Shader shader;
    private readonly int viewProjectionLoc, lightDirectionLoc, lightColourLoc, ambientLoc;
    private readonly Instance[][] batches;
    private readonly int[] counts;
    private readonly uint[] buffers;
    private readonly int[] capacities;
    private readonly float[][] depths;
    private readonly ShadowPass shadows = new();

    public SceneRenderer()
    {
        meshes = new PrimitiveMeshes();
        shader = LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.Fragment);
        viewProjectionLoc = GetShaderLocation(shader, "viewProjection");
        lightDirectionLoc = GetShaderLocation(shader, "lightDirection");
        lightColourLoc = GetShaderLocation(shader, "lightColour");
        ambientLoc = GetShaderLocation(shader, "ambient");
        batches = new Instance[BatchCount][];
        counts = new int[BatchCount];
        buffers = new uint[BatchCount];
        capacities = new int[BatchCount];
        depths = new float[BatchCount][];
        for (int i = 0; i < BatchCount; i++) (batches[i], depths[i]) = (new Instance[64], new float[64]);
    }

    public PrimitiveMeshes Meshes => meshes;

    /// <summary>Draw calls issued by the last <see cref="Draw"/>: the sky and one per non-empty batch.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>World to clip space of the last frame drawn, for placing labels over the world.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Where the default sun shines (a scene's own light shines along its forward).</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public void Draw(RenderScene scene, in CameraView camera, int width, int height)
    {
        DrawCalls = 0;
        // Opaque things are drawn without blending, which would read every pixel under them for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        ViewProjection = camera.ViewProjection(width / (float)Math.Max(height, 1));
        pixelsPerUnit = height * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        SetFrustum(ViewProjection);

        Gather(scene.Renderers);

        Vector3 lightDirection = DefaultLightDirection;
        Vector3 lightColour = Rgb(DirectionalLight.DefaultColour) * DirectionalLight.DefaultIntensity;
        Vector3 ambient = Rgb(DirectionalLight.DefaultAmbient);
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

        for (int mesh = 0; mesh < KindCount * Details; mesh++) DrawBatch(mesh * 2, (MeshKind)(mesh / Details), mesh % Details);
        if (scene.Sky is { } sky)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            DrawSky(sky, width, height);
        }
        Rlgl.EnableColorBlend();
        if (shadows.Draw(scene.Shadows, ViewProjection, meshes[MeshKind.Plane])) DrawCalls++;
        Rlgl.EnableShader(shader.Id);
        Rlgl.DisableDepthMask();
        for (int mesh = 0; mesh < KindCount * Details; mesh++)
        {
            int batch = mesh * 2 + 1;
            Array.Sort(depths[batch], batches[batch], 0, counts[batch]);
            DrawBatch(batch, (MeshKind)(mesh / Details), mesh % Details);
        }
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The sky's gradient over the frame at the far end of the depth range, drawn after the opaque models:
    /// it fills only the pixels they left, where a follow camera looking down may leave none.
    /// </summary>
    private void DrawSky(SkyGradient sky, int width, int height)
    {
        Color top = ToColor(sky.Top), bottom = ToColor(sky.Bottom);
        // raylib's 2D projection maps z = -1 to the far plane, which the cleared depth passes (less or equal).
        const float far = -1f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(0, 0, far);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(0, height, far);
        Rlgl.Vertex3f(width, height, far);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(width, 0, far);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
    }

    /// <summary>Whether the renderer's bounding sphere lies in the view volume of the last frame drawn.</summary>
    public bool InView(MeshRenderer r)
    {
        var model = r.Transform.LocalToWorld;
        return InView(new Vector4(model.M41, model.M42, model.M43, 1f), BoundingRadius[(int)r.Mesh] * LongestAxis(model));
    }

    // Rows of the matrix are the scaled axes; the longest bounds the mesh.
    private static float LongestAxis(in Matrix4x4 model) => MathF.Sqrt(MathF.Max(MathF.Max(
        model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13,
        model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23),
        model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33));

    private void Gather(IReadOnlyList<MeshRenderer> renderers)
    {
        Array.Clear(counts);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var c = r.Colour;
            float alpha = c.A * r.Opacity;
            if (alpha <= 0f) continue;
            var model = r.Transform.LocalToWorld;
            int kind = (int)r.Mesh;
            float radius = BoundingRadius[kind] * LongestAxis(model);
            var centre = new Vector4(model.M41, model.M42, model.M43, 1f);
            if (!InView(centre, radius)) continue;
            float depth = Vector4.Transform(centre, ViewProjection).W;
            float onScreen = depth > 1e-3f ? radius * pixelsPerUnit / depth : float.MaxValue;
            if (onScreen < TinyPixels) continue;
            int detail = Detail(r.Mesh, onScreen);
            int batch = (kind * Details + detail) * 2 + (alpha < 1f ? 1 : 0);
            ref var list = ref batches[batch];
            if (counts[batch] == list.Length)
            {
                Array.Resize(ref list, list.Length * 2);
                Array.Resize(ref depths[batch], list.Length);
            }
            depths[batch][counts[batch]] = -depth;   // ascending: the farthest first
            list[counts[batch]++] = new Instance { Model = model, Colour = new Vector4(c.R, c.G, c.B, alpha) };
        }
    }

    private static int Detail(MeshKind kind, float onScreen)
    {
        if (kind is MeshKind.Box or MeshKind.Plane) return 0;   // nothing to simplify
        int detail = 0;
        while (detail < DetailThresholds.Length && onScreen < DetailThresholds[detail]) detail++;
        return detail;
    }

    // The six planes of the view volume from the rows-times-matrix form: clip = v · M.
    private void SetFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = c4 + c1; frustum[1] = c4 - c1;
        frustum[2] = c4 + c2; frustum[3] = c4 - c2;
        frustum[4] = c4 + c3; frustum[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
            if (length > 1e-12f) frustum[i] = p / length;
        }
    }

    private bool InView(Vector4 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
            if (Vector4.Dot(frustum[i], centre) < -radius) return false;
        return true;
    }

    private void DrawBatch(int batch, MeshKind kind, int detail)
    {
        int count = counts[batch];
        if (count == 0) return;
        var mesh = meshes[kind, detail];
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
        shadows.Dispose();
        UnloadShader(shader);
        meshes.Dispose();
    }
}
