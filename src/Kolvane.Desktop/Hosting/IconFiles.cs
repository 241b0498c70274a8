/*
 * Renders the game's icon in memory and writes it out as PNG, SVG, ICO or ICNS. Write picks the
 * format from the path's ending and hands the open file to the matching writer. ICO and ICNS are
 * containers around the PNG bytes that Png makes from WindowIcon's pixels, while Svg rebuilds the
 * drawing from WindowIcon's geometry and colours. Both containers hold lengths, so all their
 * pictures are encoded before the first byte goes out.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Kolvane.Desktop.Rendering;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The game's icon as the files a desktop wants: a PNG of one size, a scalable SVG of the same drawing, a Windows
/// .ico and a macOS .icns, each holding PNG pictures of the sizes those systems pick from.
/// </summary>
public static class IconFiles
{
    /// <summary>
    /// Each side must lie in 1 to 256, because an ICO directory entry has a single byte for it.
    /// </summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>
    /// Each type must be four ASCII characters: WriteIcns puts it in the first half of an 8-byte
    /// chunk head.
    /// </summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes the icon to <paramref name="path"/> in the format its ending names; PNG of <paramref name="pngSize"/> else.</summary>
    public static int Write(string path, int pngSize)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        // The directory is null only when the path is a root.
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        using var file = File.Create(path);
        switch (Path.GetExtension(path).ToLowerInvariant())
        {
            case ".svg":
                file.Write(Encoding.UTF8.GetBytes(Svg()));
                break;
            case ".ico":
                WriteIco(file);
                break;
            case ".icns":
                WriteIcns(file);
                break;
            default:
                // Any other ending, or none, gets PNG data. Sides below 8 are raised, so 5 gives
                // an 8 x 8 picture.
                file.Write(Png(Math.Max(pngSize, 8)));
                break;
        }

        return 0;
    }

    public static byte[] Png(int size)
    {
        using var png = new MemoryStream();
        PngFile.Write(png, WindowIcon.Render(size), size, size);
        return png.ToArray();
    }

    /// <summary>An ICO directory of PNG pictures (Windows Vista and later read those).</summary>
    public static void WriteIco(Stream output)
    {
        var pictures = IcoSizes.Select(Png).ToArray();
        // A 6-byte header plus 16 bytes per picture: seven pictures make 118, which is also where
        // the first picture starts.
        var header = new byte[6 + 16 * pictures.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)pictures.Length);
        var offset = header.Length;
        for (var i = 0; i < pictures.Length; i++)
        {
            var e = header.AsSpan(6 + 16 * i);
            // 0 stands for 256.
            e[0] = (byte)(IcoSizes[i] % 256);
            e[1] = (byte)(IcoSizes[i] % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)pictures[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            // Offsets count from the start of the file, so the pictures must be written below in
            // this same order. If the first takes 500 bytes, the second starts at 618.
            offset += pictures[i].Length;
        }

        output.Write(header);
        foreach (var p in pictures)
        {
            output.Write(p);
        }
    }

    /// <summary>An Apple icon file: a big-endian length-prefixed list of typed PNG pictures.</summary>
    public static void WriteIcns(Stream output)
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: Png(e.Size))).ToArray();
        // Lengths include their own 8-byte heads: pictures of 100 and 200 bytes give 8 + 108 + 208
        // = 324.
        var total = 8 + entries.Sum(e => 8 + e.Data.Length);
        var head = new byte[8];
        Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)total);
        output.Write(head);
        foreach (var (type, data) in entries)
        {
            // The head is reused; type and length together overwrite all 8 bytes.
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)(8 + data.Length));
            output.Write(head);
            output.Write(data);
        }
    }

    /// <summary>The drawing of <see cref="WindowIcon"/> as vector shapes on a 256-unit square.</summary>
    public static string Svg()
    {
        var g = WindowIcon.Geometry(256);
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 256 256\">\n");
        // Later polygons paint over earlier ones, so each border goes first and a smaller hexagon
        // on top leaves its rim showing.
        Hexagon(sb, 0, g.OuterW / 2, g.OuterH / 2, WindowIcon.BorderColor);
        Hexagon(sb, 0, g.OuterW / 2 - g.Stroke, g.OuterH / 2 - g.Stroke, WindowIcon.FieldColor);
        for (var i = -1; i <= 1; i++)
        {
            Hexagon(sb, i * g.Step, g.SmallW / 2, g.SmallH / 2, WindowIcon.BorderColor);
            // SVG's y grows downwards, so -1 is the top hexagon, the one in the target colour.
            Hexagon(sb, i * g.Step, g.SmallW / 2 - g.Stroke * 0.6, g.SmallH / 2 - g.Stroke * 0.6, i == -1 ? WindowIcon.TargetColor : WindowIcon.SourceColor);
        }

        return sb.Append("</svg>\n").ToString();
    }

    /// <summary>
    /// Adds a flat-topped hexagon from its half width and half height, moved dy down from the
    /// centre. With dy 0, hw 100 and hh 80 it runs from 28,128 over 78,48 and 178,48 to 228,128,
    /// then back along y 208.
    /// </summary>
    private static void Hexagon(StringBuilder sb, double dy, double hw, double hh, (byte R, byte G, byte B) colour)
    {
        const double c = 128;
        (double X, double Y)[] points = [(-hw, 0), (-hw / 2, -hh), (hw / 2, -hh), (hw, 0), (hw / 2, hh), (-hw / 2, hh)];
        sb.Append("  <polygon fill=\"#").Append(colour.R.ToString("x2", CultureInfo.InvariantCulture))
            .Append(colour.G.ToString("x2", CultureInfo.InvariantCulture)).Append(colour.B.ToString("x2", CultureInfo.InvariantCulture))
            .Append("\" points=\"");
        // The invariant culture keeps the decimal point a dot; a decimal comma would split a
        // coordinate in two.
        sb.AppendJoin(' ', points.Select(p => string.Create(CultureInfo.InvariantCulture, $"{c + p.X:0.###},{c + dy + p.Y:0.###}")));
        sb.Append("\"/>\n");
    }
}
