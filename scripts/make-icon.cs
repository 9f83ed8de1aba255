// Draws the app icon in the game's own colours (sky over meadow, a red tomato with its green top)
// and writes it as a PNG (Linux), an ICO (Windows) and an ICNS (macOS) into src/Croptown.App/Icon.
// Run from the repository root: dotnet run scripts/make-icon.cs
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

string folder = Path.Combine("src", "Croptown.App", "Icon");
Directory.CreateDirectory(folder);
File.WriteAllBytes(Path.Combine(folder, "croptown.png"), Png(256));
File.WriteAllBytes(Path.Combine(folder, "croptown.ico"), Ico([16, 32, 48, 256]));
File.WriteAllBytes(Path.Combine(folder, "croptown.icns"), Icns());
Console.WriteLine($"Icon written to {Path.GetFullPath(folder)}.");

// The picture on the unit square, y down; transparent outside the rounded square.
static Vector4 Sample(float x, float y)
{
    const float r = 0.18f;
    float cx = MathF.Max(MathF.Abs(x - 0.5f) - (0.5f - r), 0), cy = MathF.Max(MathF.Abs(y - 0.5f) - (0.5f - r), 0);
    if (cx * cx + cy * cy > r * r) return Vector4.Zero;
    Vector4 colour = y < 0.66f
        ? Vector4.Lerp(new(0.42f, 0.74f, 0.96f, 1), new(0.80f, 0.92f, 0.99f, 1), y / 0.66f)
        : new(0.36f, 0.69f, 0.27f, 1);
    if (Inside(x, y, 0.5f, 0.6f, 0.3f, 0.26f, 0)) colour = new(0.90f, 0.22f, 0.17f, 1);
    if (Inside(x, y, 0.39f, 0.52f, 0.07f, 0.05f, -0.5f)) colour = new(0.98f, 0.58f, 0.48f, 1);
    foreach (float angle in new[] { -1.1f, -0.45f, 0.45f, 1.1f })
        if (Inside(x, y, 0.5f + MathF.Sin(angle) * 0.07f, 0.36f + MathF.Abs(angle) * 0.02f, 0.085f, 0.03f, angle)) colour = new(0.18f, 0.55f, 0.20f, 1);
    if (MathF.Abs(x - 0.5f) < 0.02f && y > 0.22f && y < 0.36f) colour = new(0.30f, 0.45f, 0.15f, 1);
    return colour;
}

// Inside the ellipse at (cx, cy) with half-axes (a, b), turned by angle.
static bool Inside(float x, float y, float cx, float cy, float a, float b, float angle)
{
    float dx = x - cx, dy = y - cy, c = MathF.Cos(angle), s = MathF.Sin(angle);
    float u = (dx * c + dy * s) / a, v = (-dx * s + dy * c) / b;
    return u * u + v * v <= 1;
}

// RGBA rows of a size × size picture, four by four samples a pixel for smooth edges.
static byte[] Pixels(int size)
{
    var rgba = new byte[size * size * 4];
    for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector4 sum = Vector4.Zero;
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    sum += Premultiplied(Sample((x + (i + 0.5f) / 4) / size, (y + (j + 0.5f) / 4) / size));
            sum /= 16;
            var straight = sum.W > 0 ? new Vector4(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Vector4.Zero;
            for (int k = 0; k < 4; k++) rgba[(y * size + x) * 4 + k] = (byte)MathF.Round(Math.Clamp(straight[k], 0, 1) * 255);
        }
    return rgba;
}

static Vector4 Premultiplied(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

static byte[] Png(int size)
{
    var rgba = Pixels(size);
    var raw = new MemoryStream();
    for (int y = 0; y < size; y++)
    {
        raw.WriteByte(0);
        raw.Write(rgba, y * size * 4, size * 4);
    }
    var compressed = new MemoryStream();
    using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

    var png = new MemoryStream();
    png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
    var header = new byte[13];
    BinaryPrimitives.WriteInt32BigEndian(header, size);
    BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
    header[8] = 8;   // bits per channel
    header[9] = 6;   // RGBA
    Chunk(png, "IHDR", header);
    Chunk(png, "IDAT", compressed.ToArray());
    Chunk(png, "IEND", []);
    return png.ToArray();
}

static void Chunk(Stream png, string type, byte[] data)
{
    var typed = new byte[4 + data.Length];
    System.Text.Encoding.ASCII.GetBytes(type, typed);
    data.CopyTo(typed, 4);
    Span<byte> number = stackalloc byte[4];
    BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
    png.Write(number);
    png.Write(typed);
    BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
    png.Write(number);
}

// An ICO whose entries are PNG images (read by Windows since Vista).
static byte[] Ico(int[] sizes)
{
    var images = sizes.Select(Png).ToArray();
    var ico = new MemoryStream();
    var w = new BinaryWriter(ico);
    w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
    int offset = 6 + 16 * sizes.Length;
    for (int i = 0; i < sizes.Length; i++)
    {
        w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i])); w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
        w.Write((byte)0); w.Write((byte)0);
        w.Write((ushort)1); w.Write((ushort)32);
        w.Write(images[i].Length); w.Write(offset);
        offset += images[i].Length;
    }
    foreach (var image in images) w.Write(image);
    return ico.ToArray();
}

// An ICNS of PNG entries, one per size and pixel density the Finder and the Dock ask for.
static byte[] Icns()
{
    var entries = new (string Type, int Size)[]
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    };
    var pngs = entries.Select(e => e.Size).Distinct().ToDictionary(size => size, Png);
    var icns = new MemoryStream();
    void Tagged(string type, int length)
    {
        var tag = new byte[8];
        System.Text.Encoding.ASCII.GetBytes(type, tag);
        BinaryPrimitives.WriteInt32BigEndian(tag.AsSpan(4), length);
        icns.Write(tag);
    }
    Tagged("icns", 8 + entries.Sum(e => 8 + pngs[e.Size].Length));
    foreach (var (type, size) in entries)
    {
        Tagged(type, 8 + pngs[size].Length);
        icns.Write(pngs[size]);
    }
    return icns.ToArray();
}

// The CRC-32 that ends each PNG chunk.
static uint Crc(ReadOnlySpan<byte> data)
{
    uint crc = 0xFFFFFFFF;
    foreach (byte b in data)
    {
        crc ^= b;
        for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
    }
    return ~crc;
}
