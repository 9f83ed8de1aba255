using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Croptown.Engine.Raylib;

/// <summary>What a picture file holds at a glance, to tell a drawn frame from a blank one. Needs no window.</summary>
public readonly record struct PictureSummary(int Width, int Height, int Colours, double LargestColourShare)
{
    /// <summary>Reads <paramref name="path"/>; null when it is no picture raylib can read.</summary>
    public static unsafe PictureSummary? Of(string path)
    {
        if (!File.Exists(path)) return null;
        SetTraceLogLevel(TraceLogLevel.Error);
        var image = LoadImage(path);
        if (image.Data == null) return null;
        try
        {
            var colours = LoadImageColors(image);
            try
            {
                int count = image.Width * image.Height;
                var seen = new Dictionary<uint, int>();
                for (int i = 0; i < count; i++)
                {
                    Color c = colours[i];
                    uint key = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
                    seen[key] = seen.GetValueOrDefault(key) + 1;
                }
                return new PictureSummary(image.Width, image.Height, seen.Count, count == 0 ? 1 : seen.Values.Max() / (double)count);
            }
            finally
            {
                UnloadImageColors(colours);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
