/*
 * Holds a frame's pixels and writes them as a PNG. FromBottomUp flips device rows into top-first
 * order; SavePng opens a file and hands it to WritePng, which sends the signature and then three
 * chunks through Chunk. Each chunk gets its length and a checksum worked out from the static
 * table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Morvane.Desktop.Drawing;

/// <summary>A picture of a drawn frame: RGBA, 8 bits a channel, first row at the top.</summary>
public sealed class Screenshot
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Keeps the array without copying it. Width * height * 4 bytes are expected but not checked.
    /// </summary>
    public Screenshot(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>The colour at (x, y), counted from the top left.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // With Width 10, (3, 2) gives (20 + 3) * 4 = 92.
            var i = ((y * Width) + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    /// <summary>Turns rows read from the device, bottom first, into a picture.</summary>
    public static Screenshot FromBottomUp(int width, int height, byte[] bottomUp)
    {
        var pixels = new byte[bottomUp.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++)
        {
            // With height 3, source row 0 goes to row 2, row 1 stays and row 2 goes to row 0.
            Buffer.BlockCopy(bottomUp, y * row, pixels, (height - 1 - y) * row, row);
        }

        return new Screenshot(width, height, pixels);
    }

    /// <summary>Writes a PNG file beside its place and renames it into it.</summary>
    public void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + ".tmp";
        using (var file = File.Create(temporary))
        {
            WritePng(file);
        }

        // The stream is closed by now. If writing throws, this is not reached and any earlier
        // picture stays as it was.
        File.Move(temporary, full, overwrite: true);
    }

    public void WritePng(Stream output)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Bit depth 8 and colour type 6, RGBA; the last three bytes stay zero for the standard
        // compression and filter methods and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, or its last bytes would be missing;
        // leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = Width * 4;
            for (var y = 0; y < Height; y++)
            {
                // Each PNG row starts with a filter byte; 0 means unfiltered.
                z.WriteByte(0);
                z.Write(Pixels, y * row, row);
            }
        }

        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        var name = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(name);
        output.Write(data);
        // The checksum runs over name and data but not the length, carrying the first result into
        // the second call before the final inversion.
        var crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        output.Write(number);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Each byte goes through eight shift steps: 128 shifts down to 1 in seven, and the
            // eighth gives 0xEDB88320.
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
