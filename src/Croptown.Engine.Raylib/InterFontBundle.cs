using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Croptown.Engine.Raylib;

/// <summary>
/// Reads font files out of the resource bundle of the Inter font package's assembly, which travels
/// inside this assembly as plain data and is never loaded as code.
/// </summary>
public static class InterFontBundle
{
    public const string ResourceName = "fonts/Avalonia.Fonts.Inter.dll";
    public const string BundleName = "!AvaloniaResources";

    /// <summary>The font package's assembly file as this assembly carries it.</summary>
    public static Stream OpenPackaged() =>
        typeof(InterFontBundle).Assembly.GetManifestResourceStream(ResourceName)
        ?? throw new InvalidDataException($"The resource {ResourceName} is missing from {typeof(InterFontBundle).Assembly.GetName().Name}.");

    /// <summary>Every file in the bundle of the assembly file in <paramref name="stream"/> by its path, such as "/Assets/Inter-Regular.ttf".</summary>
    public static Dictionary<string, byte[]> ReadAll(Stream stream)
    {
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var resources = pe.PEHeaders.CorHeader?.ResourcesDirectory
            ?? throw new InvalidDataException("The assembly has no managed resources.");
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || metadata.GetString(resource.Name) != BundleName) continue;
            var section = pe.GetSectionData(resources.RelativeVirtualAddress);
            var reader = section.GetReader((int)resource.Offset, section.Length - (int)resource.Offset);
            int length = reader.ReadInt32();
            return ParseBundle(reader.ReadBytes(length));
        }
        throw new InvalidDataException($"The assembly has no resource named {BundleName}.");
    }

    /// <summary>
    /// The bundle: a 32-bit index size, the index (version, entry count, then per entry a
    /// length-prefixed UTF-8 path, an offset and a size), then the data, offsets counted from the end of the index.
    /// </summary>
    public static Dictionary<string, byte[]> ParseBundle(byte[] bundle)
    {
        using var reader = new BinaryReader(new MemoryStream(bundle), Encoding.UTF8);
        int indexSize = reader.ReadInt32();
        long dataStart = 4L + indexSize;
        if (indexSize < 8 || dataStart > bundle.Length) throw new InvalidDataException("The bundle index does not fit.");
        reader.ReadInt32();   // version
        int count = reader.ReadInt32();
        var entries = new List<(string Path, int Offset, int Size)>();
        for (int i = 0; i < count; i++)
        {
            if (reader.BaseStream.Position >= dataStart) throw new InvalidDataException("The bundle index is cut short.");
            string path = reader.ReadString();
            entries.Add((path, reader.ReadInt32(), reader.ReadInt32()));
        }
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, offset, size) in entries)
        {
            long start = dataStart + offset;
            if (offset < 0 || size < 0 || start + size > bundle.Length)
                throw new InvalidDataException($"The bundle entry {path} lies outside the bundle.");
            files[path] = bundle.AsSpan((int)start, size).ToArray();
        }
        return files;
    }
}
