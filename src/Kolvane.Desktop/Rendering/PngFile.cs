/*
 * Encodes a picture as a PNG in one forward pass: the signature, then the IHDR, IDAT and IEND
 * chunks, each framed by Chunk with its length and checksum. The pixels are compressed in memory
 * first, because a chunk's length precedes its body. The output stream is neither sought nor
 * closed.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kolvane.Desktop.Rendering;

/// <summary>Writes RGBA pictures as PNG files without a graphics device (the installer's icon).</summary>
public static class PngFile
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Straight RGBA bytes, rows from the top, as an 8-bit RGBA PNG.</summary>
    public static void Write(Stream output, byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("the picture holds not width x height RGBA pixels", nameof(rgba));
        }

        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        // The last three bytes stay zero: deflate, the standard filter set, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using var packed = new MemoryStream();
        // This block must end before ToArray, since closing the zlib stream writes its remaining
        // data and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter byte, so a 16 x 16 picture packs 16 * 65 = 1040
                // bytes.
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        Chunk(output, "IDAT", packed.ToArray());
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string kind, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        output.Write(four);
        var name = System.Text.Encoding.ASCII.GetBytes(kind);
        output.Write(name);
        output.Write(body);
        // The checksum covers name and body but not the length; it is carried from one array to
        // the next and inverted once at the end.
        var crc = Crc(Crc(0xffffffffu, name), body) ^ 0xffffffffu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        output.Write(four);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xff] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Eight shift steps per byte value: 128 reaches 1 after seven, and the eighth yields
            // 0xedb88320.
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
