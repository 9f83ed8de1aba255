/*
 * Tests the font bundle reader on the real package and on small bundles built in memory. The first
 * test goes from package to files to character map; the others feed ParseBundle and ReadAll good
 * and damaged bytes. MakeBundle writes the layout that ParseBundle must read, so the two have to
 * change together.
 */
using System.Text;
using Croptown.Engine.Raylib;

namespace Croptown.App.Tests;

public class FontTests
{
    [Fact]
    public void Inter_Regular_and_Bold_come_out_of_the_package_and_cover_Vietnamese()
    {
        using var packaged = InterFontBundle.OpenPackaged();
        var files = InterFontBundle.ReadAll(packaged);
        foreach (var face in new[] { "/Assets/Inter-Regular.ttf", "/Assets/Inter-Bold.ttf" })
        {
            var ttf = files[face];
            Assert.Equal(new byte[] { 0, 1, 0, 0 }, ttf[..4]);   // a TrueType file
            var map = TrueTypeCharacterMap.Read(ttf);
            Assert.Empty(map.Missing(FontSet.CoverageProbe + " Upgrade for free ÀÉÎÕÜ"));
            // Guards the check above: a map that never reported anything missing would pass that
            // one, but not this.
            Assert.NotEmpty(map.Missing("中"));
        }
    }

    [Fact]
    public void The_bundle_index_is_read_as_laid_out_and_damage_is_refused()
    {
        var bundle = MakeBundle(("/a.txt", "hello"u8.ToArray()), ("/Assets/b.ttf", new byte[] { 1, 2, 3 }));
        var files = InterFontBundle.ParseBundle(bundle);
        Assert.Equal("hello", Encoding.UTF8.GetString(files["/a.txt"]));
        Assert.Equal(new byte[] { 1, 2, 3 }, files["/Assets/b.ttf"]);

        // The index stays whole, but its last entry claims 3 bytes where 1 is left.
        Assert.Throws<InvalidDataException>(() => InterFontBundle.ParseBundle(bundle[..^2]));           // data cut short
        // Four bytes in all, announcing an index of 1,073,741,824 bytes with nothing after them.
        Assert.Throws<InvalidDataException>(() => InterFontBundle.ParseBundle(BitConverter.GetBytes(1 << 30))); // index larger than the bundle
    }

    [Fact]
    public void A_file_that_is_no_assembly_is_refused()
    {
        using var junk = new MemoryStream("not an assembly"u8.ToArray());
        Assert.ThrowsAny<Exception>(() => InterFontBundle.ReadAll(junk));
    }

    /// <summary>
    /// Layout: index length, index, then the data end to end. Offsets count from the start of the
    /// data, not of the bundle: after the 5 bytes of "hello", the next entry has offset 5.
    /// </summary>
    private static byte[] MakeBundle(params (string Path, byte[] Data)[] entries)
    {
        var index = new MemoryStream();
        using (var w = new BinaryWriter(index, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(1);
            w.Write(entries.Length);
            int offset = 0;
            foreach (var (path, data) in entries)
            {
                w.Write(path);
                w.Write(offset);
                w.Write(data.Length);
                offset += data.Length;
            }
        }
        var all = new MemoryStream();
        all.Write(BitConverter.GetBytes((int)index.Length));
        all.Write(index.ToArray());
        foreach (var (_, data) in entries) all.Write(data);
        return all.ToArray();
    }
}
