namespace Croptown.Engine.Raylib;

/// <summary>How the window smooths the edges of the models.</summary>
public enum AntiAliasing
{
    /// <summary>Edge smoothing on a software renderer, where multisampling costs more than the rest of the frame; 4× on a graphics card.</summary>
    Auto,
    Off,
    Samples2,
    Samples4,
    /// <summary>One pass over the finished 3D picture that blurs along its edges: cheap wherever pixels are dear.</summary>
    EdgeSmoothing,
}

public static class AntiAliasingNames
{
    /// <summary>Reads "off", "2x", "4x", "smooth" or "auto" (any case).</summary>
    public static bool TryParse(string? text, out AntiAliasing value)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": value = AntiAliasing.Auto; return true;
            case "off": value = AntiAliasing.Off; return true;
            case "2x": value = AntiAliasing.Samples2; return true;
            case "4x": value = AntiAliasing.Samples4; return true;
            case "smooth": value = AntiAliasing.EdgeSmoothing; return true;
            default: value = AntiAliasing.Auto; return false;
        }
    }

    public static string Name(this AntiAliasing value) => value switch
    {
        AntiAliasing.Off => "off",
        AntiAliasing.Samples2 => "2x",
        AntiAliasing.Samples4 => "4x",
        AntiAliasing.EdgeSmoothing => "smooth",
        _ => "auto",
    };

    /// <summary>Samples per pixel; 1 for none and for edge smoothing. Auto is decided by the renderer and has no count of its own.</summary>
    public static int Samples(this AntiAliasing value) => value switch
    {
        AntiAliasing.Samples2 => 2,
        AntiAliasing.Samples4 => 4,
        _ => 1,
    };

    /// <summary>Whether an OpenGL renderer string names a software rasteriser (Mesa's llvmpipe, softpipe, swrast, and the like).</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        string r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("software")
            || r.Contains("lavapipe") || r.Contains("swiftshader");
    }

    /// <summary>What the setting comes to on a renderer.</summary>
    public static AntiAliasing Resolve(this AntiAliasing value, string renderer) =>
        value != AntiAliasing.Auto ? value : IsSoftwareRenderer(renderer) ? AntiAliasing.EdgeSmoothing : AntiAliasing.Samples4;

    /// <summary>Whether the setting asks for multisampling (auto may, before the renderer is known).</summary>
    public static bool MaySample(this AntiAliasing value) => value is AntiAliasing.Auto or AntiAliasing.Samples2 or AntiAliasing.Samples4;
}
