/*
 * Decodes a PNG held in memory to four bytes a pixel, in rows from the top. Decode walks the
 * chunks to collect the header, palette and compressed data, inflates the data in one go, has
 * Unfilter restore each row from the one above, and then spreads the pixels out to RGBA.
 * Everything is held in locals, so calls do not affect each other. Input it refuses ends in a
 * ContentException that names the file and the chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Morvane.Engine.Assets.Content;

/// <summary>Decodes PNG files (8-bit grey, grey with alpha, RGB, RGBA and palette, not interlaced) to RGBA.</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data, string name)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new ContentException(name, "header", "not a PNG file");
        }

        int width = 0, height = 0, colourType = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, hence 12 +
        // length to reach the next. Types not listed in the switch are stepped over.
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // A length with its top bit set reads as negative and is refused with those that run
            // past the end.
            if (length < 0 || pos + 12 + length > data.Length)
            {
                throw new ContentException(name, type, "the file is cut short");
            }

            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colourType = body[9];
                    // The product is taken as a long so that it cannot overflow. The limit is
                    // 67,108,864 pixels, so 8192 by 8192 just passes, and four bytes a pixel then
                    // still fit in an int.
                    if (body[8] != 8 || body[12] != 0 || width <= 0 || height <= 0 || (long)width * height > 1 << 26)
                    {
                        throw new ContentException(name, "IHDR", "only 8-bit, non-interlaced images of sensible size are read");
                    }

                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    // The image data may be split over several chunks that form one compressed
                    // stream, so they are joined in file order before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    // Moves past the end so that the loop stops; bytes after this chunk are not
                    // looked at.
                    pos = data.Length;
                    continue;
            }

            pos += 12 + length;
        }

        // Bytes for one pixel in the unpacked data. A palette image has 1, the index, which
        // becomes a colour only at the end.
        var channels = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new ContentException(name, "IHDR", $"colour type {colourType} is not read"),
        };
        var stride = width * channels;
        // Each row has one filter byte in front. A 2 by 2 RGB image has a stride of 6, so 14 bytes
        // are inflated and 12 remain as pixels.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, so without this the inflater would find nothing to
        // read.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            int n;
            // One Read may return less than was asked for, so it repeats until the buffer is full
            // or the stream ends with 0.
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0)
            {
                read += n;
            }

            if (read < raw.Length)
            {
                throw new ContentException(name, "IDAT", "the image data is cut short");
            }
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Rows must go from top to bottom, because the row above is passed in its restored
            // form. The first row gets an empty span, which Unfilter takes as zeros.
            Unfilter(raw[y * (stride + 1)], raw.AsSpan((y * (stride + 1)) + 1, stride), y == 0 ? default : pixels.AsSpan((y - 1) * stride, stride), pixels.AsSpan(y * stride, stride), channels, name);
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var o = i * 4;
            var s = i * channels;
            switch (colourType)
            {
                case 0:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[s];
                    rgba[o + 3] = 255;
                    break;
                case 4:
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = pixels[s];
                    rgba[o + 3] = pixels[s + 1];
                    break;
                case 2:
                    rgba[o] = pixels[s];
                    rgba[o + 1] = pixels[s + 1];
                    rgba[o + 2] = pixels[s + 2];
                    rgba[o + 3] = 255;
                    break;
                case 6:
                    Buffer.BlockCopy(pixels, s, rgba, o, 4);
                    break;
                default:
                    var index = pixels[s];
                    // The colour's last byte must lie inside the palette: with 6 bytes, index 1
                    // ends at byte 5 and passes, index 2 would end at 8 and fails.
                    if (palette is null || (index * 3) + 2 >= palette.Length)
                    {
                        throw new ContentException(name, "PLTE", "a palette index has no colour");
                    }

                    rgba[o] = palette[index * 3];
                    rgba[o + 1] = palette[(index * 3) + 1];
                    rgba[o + 2] = palette[(index * 3) + 2];
                    // The alpha table may be shorter than the palette; colours beyond its end are
                    // opaque.
                    rgba[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                    break;
            }
        }

        return (width, height, rgba);
    }

    /// <summary>
    /// Undoes one row's filter by adding a prediction from bytes already restored. Sums keep their
    /// low 8 bits, as the format asks: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> prior, Span<byte> output, int bpp, string name)
    {
        for (var x = 0; x < line.Length; x++)
        {
            // Here a is the same channel one pixel to the left, b the byte above and c the one
            // above and to the left. As a comes from output, the row must be restored from left to
            // right.
            int a = x >= bpp ? output[x - bpp] : 0;
            int b = prior.IsEmpty ? 0 : prior[x];
            int c = x >= bpp && !prior.IsEmpty ? prior[x - bpp] : 0;
            output[x] = filter switch
            {
                0 => line[x],
                1 => (byte)(line[x] + a),
                2 => (byte)(line[x] + b),
                3 => (byte)(line[x] + ((a + b) >> 1)),
                4 => (byte)(line[x] + Paeth(a, b, c)),
                _ => throw new ContentException(name, "IDAT", $"unknown line filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Returns whichever neighbour is nearest to a + b - c. For a = 10, b = 20, c = 12 the estimate
    /// is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c; another order would restore wrong bytes.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
