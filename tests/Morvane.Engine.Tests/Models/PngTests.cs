/*
 * Builds small PNG pictures byte by byte and checks that Png.Decode turns them into RGBA pixels in
 * the same row order, or refuses them with InvalidDataException. Encode filters the given rows,
 * compresses them and writes the chunks through Chunk, with Paeth as the predictor for filter 4.
 * The expected pixels are written out by hand or taken from the unfiltered rows, so they do not
 * depend on the decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Morvane.Engine.Models;

namespace Morvane.Engine.Tests.Models;

public sealed class PngTests
{
    /// <summary>A PNG of the given rows (packed as the colour type and depth pack them), each row filtered as asked.</summary>
    private static byte[] Encode(int width, int height, int depth, int kind, byte[][] rows, int[] filters, int bpp,
        byte[]? palette = null, byte[]? alpha = null, bool interlaced = false)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte((byte)filters[y]);
            var row = rows[y];
            for (var x = 0; x < row.Length; x++)
            {
                // The neighbours are the byte one pixel to the left, the one above and the one
                // above-left, all taken unfiltered and counted as 0 outside the picture. The
                // distance bpp is in whole bytes and is 1 when several pixels share a byte.
                int a = x >= bpp ? row[x - bpp] : 0, b = y > 0 ? rows[y - 1][x] : 0, c = x >= bpp && y > 0 ? rows[y - 1][x - bpp] : 0;
                var predictor = filters[y] switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps at 256. With filter 1, a 5 after a 110 gives -105, stored
                // as 151; the reader adds 110 to get 261, which wraps back to 5.
                raw.WriteByte((byte)(row[x] - predictor));
            }
        }

        using var packed = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, because only then does it
        // write its last block and checksum. leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)kind;
        header[12] = (byte)(interlaced ? 1 : 0);
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        if (palette is not null)
        {
            Chunk(png, "PLTE", palette);
        }

        if (alpha is not null)
        {
            Chunk(png, "tRNS", alpha);
        }

        // Two picture chunks, as large pictures have.
        var data = packed.ToArray();
        // The cut falls anywhere in the compressed stream, so the reader has to join the chunks
        // before unpacking them.
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to the left byte, then the one above, then above-left; another order would
        // decode to different bytes. For a = 255, b = 4, c = 1 the estimate is 258, the distances
        // are 3, 254 and 257, and a wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var n = new byte[4];
        // The length counts the data alone, without type or checksum, and is big-endian.
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the reader does not check sums
    }

    [Fact]
    public void Every_row_filter_of_a_colour_picture_reads_back()
    {
        byte[][] rows =
        [
            [10, 20, 30, 200, 100, 50, 255, 0, 128],
            [11, 22, 33, 190, 110, 40, 250, 5, 120],
            [90, 80, 70, 60, 50, 40, 30, 20, 10],
            [1, 2, 3, 4, 5, 6, 7, 8, 9],
            [255, 255, 255, 0, 0, 0, 128, 128, 128],
        ];
        var texture = Png.Decode("filters", Encode(3, 5, 8, 2, rows, [0, 1, 2, 3, 4], bpp: 3));
        Assert.Equal((3, 5), (texture.Width, texture.Height));
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Three bytes a pixel go in and four come out; the added alpha must be 255.
                var o = ((y * 3) + x) * 4;
                Assert.Equal(rows[y][(x * 3)..((x * 3) + 3)], texture.Pixels[o..(o + 3)]);
                Assert.Equal(255, texture.Pixels[o + 3]);
            }
        }
    }

    [Fact]
    public void Palettes_with_transparency_sixteen_bit_grey_and_grey_with_alpha_read_back()
    {
        // Four bits an index: row 0 holds indices 0, 1, 2; row 1 holds 2, 1, 0.
        byte[] palette = [255, 0, 0, 0, 255, 0, 0, 0, 255];
        // The alpha table has two entries for three colours, so index 2 has none and must come out
        // opaque.
        var indexed = Png.Decode("palette", Encode(3, 2, 4, 3, [[0x01, 0x20], [0x21, 0x00]], [0, 4], bpp: 1, palette, alpha: [0, 128]));
        Assert.Equal([255, 0, 0, 0, 0, 255, 0, 128, 0, 0, 255, 255], indexed.Pixels[..12]);
        Assert.Equal([0, 0, 255, 255, 0, 255, 0, 128, 255, 0, 0, 0], indexed.Pixels[12..]);

        var grey16 = Png.Decode("grey16", Encode(2, 1, 16, 0, [[0x12, 0x34, 0xFF, 0x00]], [1], bpp: 2));
        // Sixteen-bit samples keep their high byte: 0x1234 gives 0x12. 0xFF00 gives 0xFF, where
        // scaling by 255/65535 would give 254.
        Assert.Equal([0x12, 0x12, 0x12, 255, 0xFF, 0xFF, 0xFF, 255], grey16.Pixels);

        var greyAlpha = Png.Decode("greyAlpha", Encode(1, 2, 8, 4, [[40, 200], [60, 100]], [0, 2], bpp: 2));
        Assert.Equal([40, 40, 40, 200, 60, 60, 60, 100], greyAlpha.Pixels);

        // Pixels are packed from the highest bit down, so the bits 1, 0, 1 give white, black,
        // white; the other five are padding.
        var bits = Png.Decode("bits", Encode(3, 1, 1, 0, [[0b1010_0000]], [0], bpp: 1));
        Assert.Equal([255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255], bits.Pixels);
    }

    [Fact]
    public void What_it_cannot_read_is_refused_with_a_reason()
    {
        Assert.Throws<InvalidDataException>(() => Png.Decode("text", "hello, not a picture"u8));
        var interlaced = Encode(1, 1, 8, 2, [[1, 2, 3]], [0], bpp: 3, interlaced: true);
        Assert.Contains("interlaced", Assert.Throws<InvalidDataException>(() => Png.Decode("i", interlaced)).Message);
        var cut = Encode(8, 8, 8, 6, [.. Enumerable.Repeat(new byte[32], 8)], [0, 0, 0, 0, 0, 0, 0, 0], bpp: 4);
        // The closing chunk takes 12 bytes, so cutting 30 also removes 18 bytes from the chunks
        // before it.
        Assert.Throws<InvalidDataException>(() => Png.Decode("cut", cut.AsSpan(0, cut.Length - 30)));
    }
}
