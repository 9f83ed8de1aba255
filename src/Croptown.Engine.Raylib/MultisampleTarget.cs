using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>
/// A multisampled framebuffer the frame is drawn into and that is resolved into the window at its end.
/// raylib's window flags only know 4× samples and must be chosen before the window (and so the renderer)
/// exists; drawing into our own framebuffer allows 2× too, and a choice made once the renderer is known.
/// </summary>
/// <remarks>
/// raylib does not wrap multisampled renderbuffers, so the OpenGL entry points come from the loader
/// table inside the raylib library (its exported glad_gl* pointers). Where they are not exported
/// (<see cref="Available"/> is false) the caller falls back to the window's own 4× flag.
/// </remarks>
public sealed unsafe class MultisampleTarget : IDisposable
{
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColourAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    private const int FramebufferComplete = 0x8CD5, ColourBufferBit = 0x4000, Nearest = 0x2600, Renderer = 0x1F01;

    private static readonly Gl? gl = Gl.Load();

    private readonly int samples;
    private uint framebuffer, colour, depth;
    private int width, height;

    private MultisampleTarget(int samples) => this.samples = samples;

    /// <summary>Whether the OpenGL entry points could be found, so a target can be made at all.</summary>
    public static bool Available => gl is not null;

    /// <summary>The OpenGL renderer's name (after the window has opened), or "" when it cannot be read.</summary>
    public static string RendererName
    {
        get
        {
            if (gl is null) return "";
            var text = gl.GetString(Renderer);
            return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
        }
    }

    /// <summary>A target of <paramref name="samples"/> per pixel, or null (with a log line) when the renderer cannot make one.</summary>
    public static MultisampleTarget? TryCreate(int samples)
    {
        if (gl is null || samples < 2) return null;
        var target = new MultisampleTarget(samples);
        if (target.Fit(GetRenderWidth(), GetRenderHeight())) return target;
        target.Dispose();
        Log.Warning($"The renderer cannot draw with {samples}x multisampling; anti-aliasing is off.");
        return null;
    }

    /// <summary>Directs the frame's drawing into the target, remade first if the window has changed size.</summary>
    public void BeginFrame()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Fit(GetRenderWidth(), GetRenderHeight());
        gl!.BindFramebuffer(Framebuffer, framebuffer);
    }

    /// <summary>Directs drawing into the target again, after drawing into another framebuffer within the frame.</summary>
    public void Bind() => gl!.BindFramebuffer(Framebuffer, framebuffer);

    /// <summary>Resolves what was drawn into the window's own buffer, which then takes any further drawing.</summary>
    public void EndFrame()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        gl!.BindFramebuffer(ReadFramebuffer, framebuffer);
        gl.BindFramebuffer(DrawFramebuffer, 0);
        gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit, Nearest);
        gl.BindFramebuffer(Framebuffer, 0);
    }

    private bool Fit(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (framebuffer != 0 && w == width && h == height) return true;
        Release();
        width = w;
        height = h;
        uint id;
        gl!.GenFramebuffers(1, &id);
        framebuffer = id;
        gl.BindFramebuffer(Framebuffer, framebuffer);
        colour = Storage(Rgba8, ColourAttachment0);
        depth = Storage(Depth24Stencil8, DepthStencilAttachment);
        bool complete = gl.CheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        gl.BindFramebuffer(Framebuffer, 0);
        return complete;
    }

    private uint Storage(int format, int attachment)
    {
        uint id;
        gl!.GenRenderbuffers(1, &id);
        gl.BindRenderbuffer(Renderbuffer, id);
        gl.RenderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        gl.FramebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
        return id;
    }

    private void Release()
    {
        if (framebuffer == 0) return;
        uint[] ids = { colour, depth };
        fixed (uint* p = ids) gl!.DeleteRenderbuffers(2, p);
        uint fb = framebuffer;
        gl!.DeleteFramebuffers(1, &fb);
        framebuffer = colour = depth = 0;
    }

    public void Dispose() => Release();

    /// <summary>The few OpenGL calls needed, read from raylib's loader table once a context exists.</summary>
    private sealed class Gl
    {
        private static readonly string[] Names =
        {
            "glad_glGetString", "glad_glGenFramebuffers", "glad_glDeleteFramebuffers", "glad_glBindFramebuffer",
            "glad_glCheckFramebufferStatus", "glad_glBlitFramebuffer", "glad_glGenRenderbuffers", "glad_glDeleteRenderbuffers",
            "glad_glBindRenderbuffer", "glad_glRenderbufferStorageMultisample", "glad_glFramebufferRenderbuffer",
        };

        // Each export is a pointer variable that the loader fills when the context is made: read it at the call.
        private readonly nint[] slots;

        private Gl(nint[] slots) => this.slots = slots;

        public static Gl? Load()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return null;
            var slots = new nint[Names.Length];
            for (int i = 0; i < Names.Length; i++)
                if (!NativeLibrary.TryGetExport(library, Names[i], out slots[i])) return null;
            return new Gl(slots);
        }

        private nint Entry(int index) => *(nint*)slots[index];

        public byte* GetString(int name)
        {
            nint f = Entry(0);
            return f == 0 ? null : ((delegate* unmanaged<int, byte*>)f)(name);
        }

        public void GenFramebuffers(int n, uint* ids) => ((delegate* unmanaged<int, uint*, void>)Entry(1))(n, ids);
        public void DeleteFramebuffers(int n, uint* ids) => ((delegate* unmanaged<int, uint*, void>)Entry(2))(n, ids);
        public void BindFramebuffer(int target, uint id) => ((delegate* unmanaged<int, uint, void>)Entry(3))(target, id);
        public int CheckFramebufferStatus(int target) => ((delegate* unmanaged<int, int>)Entry(4))(target);

        public void BlitFramebuffer(int x0, int y0, int x1, int y1, int dx0, int dy0, int dx1, int dy1, int mask, int filter) =>
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Entry(5))(x0, y0, x1, y1, dx0, dy0, dx1, dy1, mask, filter);

        public void GenRenderbuffers(int n, uint* ids) => ((delegate* unmanaged<int, uint*, void>)Entry(6))(n, ids);
        public void DeleteRenderbuffers(int n, uint* ids) => ((delegate* unmanaged<int, uint*, void>)Entry(7))(n, ids);
        public void BindRenderbuffer(int target, uint id) => ((delegate* unmanaged<int, uint, void>)Entry(8))(target, id);

        public void RenderbufferStorageMultisample(int target, int samples, int format, int width, int height) =>
            ((delegate* unmanaged<int, int, int, int, int, void>)Entry(9))(target, samples, format, width, height);

        public void FramebufferRenderbuffer(int target, int attachment, int renderbufferTarget, uint id) =>
            ((delegate* unmanaged<int, int, int, uint, void>)Entry(10))(target, attachment, renderbufferTarget, id);
    }
}
