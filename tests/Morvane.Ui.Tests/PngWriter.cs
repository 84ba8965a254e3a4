using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Morvane.Ui.Tests;

/// <summary>Writes PNG pictures for the tests, in the forms the reader must take.</summary>
public static class PngWriter
{
    public enum Kind
    {
        Rgba8,
        Palette8,
        Grey16,
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel, Kind kind = Kind.Rgba8, bool interlaced = false)
    {
        var palette = new List<(byte R, byte G, byte B, byte A)>();
        byte[] Row(int y, int x0, int dx)
        {
            var row = new List<byte>();
            for (var x = x0; x < w; x += dx)
            {
                var p = pixel(x, y);
                switch (kind)
                {
                    case Kind.Rgba8:
                        row.AddRange([p.R, p.G, p.B, p.A]);
                        break;
                    case Kind.Palette8:
                        var i = palette.IndexOf(p);
                        if (i < 0)
                        {
                            palette.Add(p);
                            i = palette.Count - 1;
                        }

                        row.Add((byte)i);
                        break;
                    case Kind.Grey16:
                        row.AddRange([p.R, p.R]);
                        break;
                }
            }

            return [.. row];
        }

        var bpp = kind switch { Kind.Rgba8 => 4, Kind.Grey16 => 2, _ => 1 };
        using var raw = new MemoryStream();
        int[][] passes = interlaced
            ? [[0, 0, 8, 8], [4, 0, 8, 8], [0, 4, 4, 8], [2, 0, 4, 4], [0, 2, 2, 4], [1, 0, 2, 2], [0, 1, 1, 2]]
            : [[0, 0, 1, 1]];
        var filter = 0;
        foreach (var p in passes)
        {
            byte[]? previous = null;
            for (var y = p[1]; y < h; y += p[3])
            {
                if (p[0] >= w)
                {
                    break;
                }

                var row = Row(y, p[0], p[2]);
                previous ??= new byte[row.Length];
                var f = filter++ % 5;
                raw.WriteByte((byte)f);
                raw.Write(Filter(f, row, previous, bpp));
                previous = row;
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        header[8] = kind == Kind.Grey16 ? (byte)16 : (byte)8;
        header[9] = kind switch { Kind.Rgba8 => 6, Kind.Palette8 => 3, _ => 0 };
        header[12] = interlaced ? (byte)1 : (byte)0;
        Chunk(png, "IHDR", header);
        if (kind == Kind.Palette8)
        {
            Chunk(png, "PLTE", [.. palette.SelectMany(c => new[] { c.R, c.G, c.B })]);
            Chunk(png, "tRNS", [.. palette.Select(c => c.A)]);
        }

        using (var z = new MemoryStream())
        {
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

    private static byte[] Filter(int f, byte[] row, byte[] previous, int bpp)
    {
        var o = new byte[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            var predictor = f switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            o[i] = (byte)(row[i] - predictor);
        }

        return o;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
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
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
