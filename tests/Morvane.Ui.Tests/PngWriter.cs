/*
 * Builds a PNG in memory from a callback that gives the colour of each pixel. Encode gathers the
 * rows uncompressed, then emits the signature and the IHDR, IDAT and IEND chunks in that order,
 * each framed and checksummed by Chunk. The CRC table is built once and shared by the chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Morvane.Ui.Tests;

/// <summary>Writes RGBA pictures as PNG files for the tests' packages.</summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            // Each row starts with a filter type byte; 0 means its pixels are stored unchanged.
            raw.WriteByte(0);
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        // Bit depth 8 and colour type 6, which is RGBA; the last three bytes stay 0.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var z = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this must close
            // before z is read.
            using (var deflate = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            {
                deflate.Write(raw.ToArray());
            }

            Chunk(png, "IDAT", z.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Write(string path, int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel) =>
        File.WriteAllBytes(path, Encode(w, h, pixel));

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        // The CRC covers the type and the data but not the length.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typed));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Reflected CRC-32 step: the lowest bit decides whether the polynomial is mixed
                // in.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
