/*
 * Decodes PNG bytes into a Texture with four bytes per pixel. Read walks the chunks, gathers the
 * header, palette, transparency and compressed data, checks that they fit together, and inflates
 * the data in one go. Unpack then handles the whole picture or one interlace pass: Unfilter
 * restores each row, and Format.Write turns its samples into RGBA. Rows must run from top to
 * bottom because a filter may draw on the restored row above, and passes must run in order because
 * each begins where the one before ended. No state survives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Morvane.Ui.Packages;

/// <summary>Reads a PNG picture into RGBA pixels: every colour type and bit depth, palettes, transparency, interlacing.</summary>
public static class PngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Adam7 passes: start x, start y, step x, step y.
    private static readonly int[][] Passes =
    [
        [0, 0, 8, 8], [4, 0, 8, 8], [0, 4, 4, 8], [2, 0, 4, 4], [0, 2, 2, 4], [1, 0, 2, 2], [0, 1, 1, 2],
    ];

    /// <summary>
    /// The name only labels error messages and the resulting texture. Malformed content that the
    /// checks below catch is reported as InvalidDataException.
    /// </summary>
    public static Texture Read(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{name} is not a PNG picture.");
        }

        int width = 0, height = 0, depth = 0, type = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk needs eight bytes for its length and kind; fewer left over end the loop quietly,
        // as does a missing IEND.
        while (at + 8 <= data.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var kind = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            // Twelve is the length, kind and checksum fields of four bytes each. A 13-byte body at
            // offset 8 therefore needs 33 bytes of data. A length too big for int has turned
            // negative in the cast and is refused here.
            if (length < 0 || at + 12 + length > data.Length)
            {
                throw new InvalidDataException($"{name}: the chunk {kind} runs past the end of the file.");
            }

            var body = data.AsSpan(at + 8, length);
            // Kinds without a case are skipped, since the step below moves past their body anyway.
            switch (kind)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    depth = body[8];
                    type = body[9];
                    interlace = body[12];
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks at any byte, so the
                    // bodies are joined in file order before inflating.
                    compressed.Write(body);
                    break;
            }

            at += 12 + length;
            if (kind == "IEND")
            {
                break;
            }
        }

        // Both sizes are still 0 if no IHDR was met, so a missing header ends here too. The upper
        // limit keeps the pixel buffer within int: 16384 * 16384 * 4 is 1,073,741,824.
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
        {
            throw new InvalidDataException($"{name}: no usable picture size.");
        }

        // Samples per pixel; type 3 has one because its sample is an index into the palette.
        var channels = type switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"{name}: colour type {type} is not one of PNG's."),
        };
        if (type == 3 && palette is null)
        {
            throw new InvalidDataException($"{name}: a palette picture without a palette.");
        }

        // Depths below 8 are left to types 0 and 3, and 16 is refused for type 3.
        if (depth is not (1 or 2 or 4 or 8 or 16) || (depth == 16 && type == 3) || (depth < 8 && type is 2 or 4 or 6))
        {
            throw new InvalidDataException($"{name}: bit depth {depth} does not go with colour type {type}.");
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        var filtered = raw.ToArray();

        var pixels = new byte[width * height * 4];
        var format = new Format(channels, depth, type, palette, transparency);
        if (interlace == 0)
        {
            Unpack(filtered, 0, width, height, format, pixels, width, 0, 0, 1, 1, name);
        }
        else
        {
            var offset = 0;
            foreach (var p in Passes)
            {
                // Rounds up to the number of columns the pass touches. For the second pass (start
                // 4, step 8), width 5 gives (5 - 4 + 7) / 8 = 1 and width 4 gives 7 / 8 = 0.
                var pw = (width - p[0] + p[2] - 1) / p[2];
                var ph = (height - p[1] + p[3] - 1) / p[3];
                // An empty pass has no bytes in the stream, not even filter bytes, so the offset
                // must stay put.
                if (pw <= 0 || ph <= 0)
                {
                    continue;
                }

                offset = Unpack(filtered, offset, pw, ph, format, pixels, width, p[0], p[1], p[2], p[3], name);
            }
        }

        return new Texture(width, height, pixels) { Name = name };
    }

    /// <summary>Unfilters one image (or interlace pass) and writes its pixels; returns where the next pass starts.</summary>
    private static int Unpack(
        byte[] data, int offset, int w, int h, Format f, byte[] pixels, int fullWidth, int x0, int y0, int dx, int dy, string name)
    {
        var bitsPerPixel = f.Channels * f.Depth;
        // Rows are padded to whole bytes: three 4-bit pixels are 12 bits and take 2 bytes.
        var stride = ((w * bitsPerPixel) + 7) / 8;
        // Distance in bytes to the matching byte on the left. Pixels smaller than a byte use 1, so
        // the filters then work on neighbouring bytes.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        if (offset + ((stride + 1) * h) > data.Length)
        {
            throw new InvalidDataException($"{name}: the picture data is cut short.");
        }

        // Starts as zeros, which is what the filters expect above the first row. A new buffer per
        // call keeps one pass from filtering against the last row of another.
        var previous = new byte[stride];
        // The two buffers trade places after each row: the restored row becomes the previous one,
        // and the older one is overwritten in full by the next copy.
        var line = new byte[stride];
        for (var row = 0; row < h; row++)
        {
            var filter = data[offset];
            Array.Copy(data, offset + 1, line, 0, stride);
            offset += stride + 1;
            Unfilter(filter, line, previous, bpp, name);
            for (var col = 0; col < w; col++)
            {
                // Maps a pass position to the full picture. In the second pass, row 0 and column 1
                // land on x = 4 + 8 = 12, so at byte 48.
                var target = ((((y0 + (row * dy)) * fullWidth) + x0 + (col * dx)) * 4);
                f.Write(line, col, pixels, target);
            }

            (previous, line) = (line, previous);
        }

        return offset;
    }

    /// <summary>
    /// Restores the row in place, from left to right, so that the byte at i - bpp is already
    /// restored when it is used. Additions wrap at 256, as the filters require: 250 + 10 gives 4.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] previous, int bpp, string name)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first bpp bytes have no left neighbour and stay as they are.
                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }

                break;
            case 2:
                for (var i = 0; i < line.Length; i++)
                {
                    line[i] += previous[i];
                }

                break;
            case 3:
                for (var i = 0; i < line.Length; i++)
                {
                    var left = i >= bpp ? line[i - bpp] : 0;
                    // The sum is an int, so 200 and 100 average to 150; only the final addition
                    // wraps.
                    line[i] += (byte)((left + previous[i]) / 2);
                }

                break;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    var a = i >= bpp ? line[i - bpp] : 0;
                    var b = previous[i];
                    var c = i >= bpp ? previous[i - bpp] : 0;
                    line[i] += Paeth(a, b, c);
                }

                break;
            default:
                throw new InvalidDataException($"{name}: unknown row filter {filter}.");
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper left lies nearest to a + b - c. For 10, 20 and 15
    /// the estimate is 15, so c wins. Ties go to a, then b; another order would corrupt the row and
    /// those after it.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>
    /// Relies on the checks in Read: a known type, a depth that suits it, and a palette whenever
    /// the type is 3.
    /// </summary>
    private sealed record Format(int Channels, int Depth, int Type, byte[]? Palette, byte[]? Transparency)
    {
        /// <summary>Sample <paramref name="index"/> of a row, scaled to 8 bits (16-bit samples keep their high byte).</summary>
        private int Sample(byte[] line, int index)
        {
            switch (Depth)
            {
                case 8:
                    return line[index];
                case 16:
                    return line[index * 2];
                default:
                    var bit = index * Depth;
                    // Packed samples start at the high bits. At depth 2, index 1 begins at bit 2,
                    // so the shift is 4 and the mask 3.
                    var value = (line[bit / 8] >> (8 - Depth - (bit % 8))) & ((1 << Depth) - 1);
                    // A palette index must stay unscaled, while a grey value is stretched to the
                    // full range: 2 at depth 2 becomes 2 * 255 / 3 = 170.
                    return Type == 3 ? value : value * 255 / ((1 << Depth) - 1);
            }
        }

        /// <summary>
        /// The sample at full depth and unscaled, for comparison with the transparent colour.
        /// Sample would not do: it drops the low byte at depth 16 and turns 1 into 255 at depth 1.
        /// </summary>
        private int RawSample(byte[] line, int index) =>
            Depth == 16 ? (line[index * 2] << 8) | line[(index * 2) + 1] : Depth == 8 ? line[index] : RawPacked(line, index);

        private int RawPacked(byte[] line, int index)
        {
            var bit = index * Depth;
            return (line[bit / 8] >> (8 - Depth - (bit % 8))) & ((1 << Depth) - 1);
        }

        public void Write(byte[] line, int pixel, byte[] rgba, int at)
        {
            var s = pixel * Channels;
            byte r, g, b, a = 255;
            switch (Type)
            {
                case 0:
                    r = g = b = (byte)Sample(line, s);
                    if (Transparency is { Length: >= 2 } && RawSample(line, s) == BinaryPrimitives.ReadUInt16BigEndian(Transparency))
                    {
                        a = 0;
                    }

                    break;
                case 2:
                    r = (byte)Sample(line, s);
                    g = (byte)Sample(line, s + 1);
                    b = (byte)Sample(line, s + 2);
                    // The transparent colour is three 16-bit values, and a pixel vanishes only
                    // when all three match exactly.
                    if (Transparency is { Length: >= 6 } &&
                        RawSample(line, s) == BinaryPrimitives.ReadUInt16BigEndian(Transparency) &&
                        RawSample(line, s + 1) == BinaryPrimitives.ReadUInt16BigEndian(Transparency.AsSpan(2)) &&
                        RawSample(line, s + 2) == BinaryPrimitives.ReadUInt16BigEndian(Transparency.AsSpan(4)))
                    {
                        a = 0;
                    }

                    break;
                case 3:
                    var index = Sample(line, s);
                    // Checks the last byte of the entry: a 12-byte palette holds four colours, so
                    // index 3 ends at byte 11 and passes, while index 4 is refused.
                    if (index * 3 + 2 >= Palette!.Length)
                    {
                        throw new InvalidDataException("A palette index lies past the palette.");
                    }

                    r = Palette[index * 3];
                    g = Palette[(index * 3) + 1];
                    b = Palette[(index * 3) + 2];
                    // The alpha table may be shorter than the palette; colours past its end stay
                    // opaque.
                    if (Transparency is not null && index < Transparency.Length)
                    {
                        a = Transparency[index];
                    }

                    break;
                case 4:
                    r = g = b = (byte)Sample(line, s);
                    a = (byte)Sample(line, s + 1);
                    break;
                // Only type 6 gets here, since Read has refused unknown types.
                default:
                    r = (byte)Sample(line, s);
                    g = (byte)Sample(line, s + 1);
                    b = (byte)Sample(line, s + 2);
                    a = (byte)Sample(line, s + 3);
                    break;
            }

            rgba[at] = r;
            rgba[at + 1] = g;
            rgba[at + 2] = b;
            rgba[at + 3] = a;
        }
    }
}
