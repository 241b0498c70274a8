/*
 * Generates the icon files and takes them apart again by hand, so that a wrong offset, length or
 * size field fails here. The ICO and ICNS tests walk their containers entry by entry in memory and
 * pass each embedded image to PngSize, while the SVG is read as XML. The test of Write uses a
 * temporary directory, which it deletes even when an assertion fails. The last test turns to the
 * registry entries that WindowsRegistration builds for links and JSON files.
 */
using System.Buffers.Binary;
using System.Xml.Linq;
using Kolvane.Desktop.Hosting;

namespace Kolvane.Desktop.Tests;

/// <summary>The icon files the packages ship, read back as the systems that use them read them.</summary>
public class IconFilesTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];

    /// <summary>
    /// Reads only the header. After the 8 signature bytes come 4 of chunk length and 4 of chunk
    /// type, which puts the width at 16 and the height at 20, both big-endian.
    /// </summary>
    private static (int W, int H) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(PngSignature));
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void The_ico_lists_each_size_with_a_png_of_that_size_where_it_says()
    {
        using var ms = new MemoryStream();
        IconFiles.WriteIco(ms);
        var ico = ms.ToArray();
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        // The images must start right behind the directory: a 6-byte header and 16 bytes per
        // entry, so three entries would put the first image at 54.
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i);
            // The side is stored in one byte, which cannot hold 256, so the format writes 0 for
            // it.
            var side = e[0] == 0 ? 256 : e[0];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            Assert.Equal(IconFiles.IcoSizes[i], side);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(e[6..]));
            // Each image has to begin where the one before ended. With the check after the loop,
            // this accounts for the whole file without gaps or overlaps.
            Assert.Equal(end, offset);
            Assert.Equal((side, side), PngSize(ico.AsSpan(offset, length)));
            end = offset + length;
        }

        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_icns_is_a_chain_of_typed_pngs_up_to_1024()
    {
        using var ms = new MemoryStream();
        IconFiles.WriteIcns(ms);
        var icns = ms.ToArray();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the file header counts the 8 header bytes too, so it equals the full size.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8 bytes of type and length. The PNG is therefore
            // 8 shorter, and adding the length alone leads to the next entry: one of length 108 at
            // 8 holds a 100-byte PNG and is followed by the next at 116.
            var (w, h) = PngSize(icns.AsSpan(at + 8, length - 8));
            Assert.Equal(w, h);
            seen.Add((type, w));
            at += length;
        }

        Assert.Equal(IconFiles.IcnsEntries, seen);
    }

    [Fact]
    public void The_svg_is_one_square_drawing_of_the_cell_and_its_three_small_cells()
    {
        var svg = XDocument.Parse(IconFiles.Svg());
        XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(ns + "svg", svg.Root!.Name);
        Assert.Equal("0 0 256 256", svg.Root.Attribute("viewBox")?.Value);
        var polygons = svg.Root.Elements(ns + "polygon").ToList();
        Assert.Equal(8, polygons.Count);
        Assert.All(polygons, p =>
        {
            // The comma separates x from y, so the numbers must use a point for decimals whatever
            // the machine's culture is.
            var points = p.Attribute("points")!.Value.Split(' ').Select(xy => xy.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToList();
            Assert.Equal(6, points.Count);
            Assert.All(points, xy => Assert.InRange(xy[0], 0, 256));
            Assert.All(points, xy => Assert.InRange(xy[1], 0, 256));
        });
        // Picks the polygon by its place in the document, so adding or moving one before it breaks
        // this check.
        Assert.Equal("#66e066", polygons[3].Attribute("fill")?.Value);
    }

    [Fact]
    public void Write_picks_the_format_by_the_ending_and_the_png_size_by_the_option()
    {
        var dir = Directory.CreateTempSubdirectory("kolvane-icons-").FullName;
        try
        {
            // The directory "a" does not exist yet, so Write has to create it.
            Assert.Equal(0, IconFiles.Write(Path.Combine(dir, "a", "k.png"), 48));
            Assert.Equal((48, 48), PngSize(File.ReadAllBytes(Path.Combine(dir, "a", "k.png"))));
            // The ending is in capitals to show that its case does not matter.
            Assert.Equal(0, IconFiles.Write(Path.Combine(dir, "k.SVG"), 48));
            Assert.StartsWith("<?xml", File.ReadAllText(Path.Combine(dir, "k.SVG")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Windows_registration_is_per_user_and_opens_through_the_end_of_options()
    {
        var entries = WindowsRegistration.Entries(@"C:\Games\Kolvane\Kolvane.exe");
        Assert.Contains(("kolvane", "URL Protocol", ""), entries);
        // The "--" makes a file name with a leading dash arrive as a file and not as an option.
        // The quotes keep a path with spaces in one piece.
        Assert.Contains(("kolvane\\shell\\open\\command", "", "\"C:\\Games\\Kolvane\\Kolvane.exe\" -- \"%1\""), entries);
        Assert.Contains((".json\\OpenWithProgids", "Kolvane.Game", ""), entries);
        // Never the .json default: other programs keep their JSON files.
        Assert.DoesNotContain(entries, e => e.Key == ".json" && e.Name == "");
    }
}
