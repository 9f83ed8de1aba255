using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Lays every blob shadow of the scene on the ground in one instanced draw of the unit plane, after the
/// opaque models and before the see-through ones: a disc whose darkness falls off smoothly to its rim,
/// so the shadows need no texture. Depth is tested but not written, so a shadow never hides anything.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Vector4 Disc;   // centre x, y, z and radius
        public float Alpha;
    }

    /// <summary>Darkness at a shadow's centre when its object stands on the ground.</summary>
    public const float Darkness = 0.32f;
    /// <summary>Metres above its ground a shadow lies: over the floors laid on the ground (the market's is 6 cm thick).</summary>
    public const float Lift = 0.07f;

    private const int DiscLocation = 10, AlphaLocation = 11;
    private static readonly int Stride = sizeof(Instance);

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 10) in vec4 instanceDisc;
        layout(location = 11) in float instanceAlpha;
        uniform mat4 viewProjection;
        out vec2 local;
        out float alpha;
        void main()
        {
            local = vertexPosition.xz * 2.0;
            alpha = instanceAlpha;
            vec3 world = instanceDisc.xyz + vec3(vertexPosition.x, 0.0, vertexPosition.z) * (2.0 * instanceDisc.w);
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 local;
        in float alpha;
        out vec4 finalColour;
        void main()
        {
            float r = length(local);
            finalColour = vec4(0.12, 0.1, 0.08, alpha * (1.0 - smoothstep(0.35, 1.0, r)));
        }
        """;

    private readonly Shader shader;
    private readonly int viewProjectionLoc;
    private Instance[] instances = new Instance[256];
    private uint buffer;
    private int capacity;

    public ShadowPass()
    {
        shader = LoadShaderFromMemory(Vertex, Fragment);
        viewProjectionLoc = GetShaderLocation(shader, "viewProjection");
    }

    /// <summary>Draws the shadows; returns whether a draw call was made. Expects the depth test on.</summary>
    public bool Draw(IReadOnlyList<BlobShadow> shadows, in Matrix4x4 viewProjection, Mesh plane)
    {
        int count = Gather(shadows);
        if (count == 0) return false;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLoc, Matrix4x4.Transpose(viewProjection));
        Rlgl.DisableDepthMask();
        Rlgl.EnableVertexArray(plane.VaoId);
        EnsureBuffer(count);
        fixed (Instance* data = instances)
            Rlgl.UpdateVertexBuffer(buffer, data, count * Stride, 0);
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.EnableVertexAttribute(DiscLocation);
        Rlgl.SetVertexAttribute(DiscLocation, 4, 0x1406 /* GL_FLOAT */, false, Stride, 0);
        Rlgl.SetVertexAttributeDivisor(DiscLocation, 1);
        Rlgl.EnableVertexAttribute(AlphaLocation);
        Rlgl.SetVertexAttribute(AlphaLocation, 1, 0x1406, false, Stride, 16);
        Rlgl.SetVertexAttributeDivisor(AlphaLocation, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, plane.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        // The instanced model shader reads these locations per vertex-array state; leave none of ours on.
        Rlgl.DisableVertexAttribute(DiscLocation);
        Rlgl.DisableVertexAttribute(AlphaLocation);
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthMask();
        return true;
    }

    private int Gather(IReadOnlyList<BlobShadow> shadows)
    {
        int count = 0;
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            float strength = shadow.Strength;
            if (strength <= 0f) continue;
            var (centre, radius) = shadow.Disc;
            if (count == instances.Length) Array.Resize(ref instances, instances.Length * 2);
            instances[count++] = new Instance { Disc = new Vector4(centre.X, centre.Y + Lift, centre.Z, radius), Alpha = Darkness * strength };
        }
        return count;
    }

    private void EnsureBuffer(int count)
    {
        if (capacity >= count) return;
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        capacity = Math.Max(256, capacity);
        while (capacity < count) capacity *= 2;
        buffer = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
    }

    public void Dispose()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        UnloadShader(shader);
    }
}
