/*
 * Decodes PNG bytes held in memory into an 8-bit RGBA texture. Decode walks the chunks to collect
 * the header, palette, transparency and compressed data, then Inflate unpacks the rows, Unfilter
 * undoes the row prediction in place, and Expand turns samples into four bytes per pixel. The
 * order matters, since Expand reads real sample values only once Unfilter has gone over the
 * buffer. These stages share one layout: each row is a filter byte followed by stride sample
 * bytes, so row y's samples start at y * (stride + 1) + 1. Chunk checksums are stepped over, not
 * compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Models;

/// <summary>Reads PNG pictures (every colour type and bit depth, not interlaced) into RGBA textures.</summary>
public static class Png
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <exception cref="InvalidDataException">The bytes are not a PNG this reader knows.</exception>
    public static Texture Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException($"'{name}' is not a PNG picture.");
        }

        int width = 0, height = 0, depth = 0, kind = -1;
        var palette = Array.Empty<byte>();
        var alpha = Array.Empty<byte>();
        using var packed = new MemoryStream();
        var at = 8;
        // A chunk takes 12 bytes besides its data: length, type and checksum, four each. Fewer
        // bytes left over end the loop without an error.
        while (at + 12 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            var type = file.Slice(at + 4, 4);
            // A stored length of 2^31 or more turns negative in the cast, hence the first test.
            if (length < 0 || at + 12 + length > file.Length)
            {
                throw new InvalidDataException($"'{name}': a chunk runs past the end of the file.");
            }

            var data = file.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                depth = data[8];
                kind = data[9];
                if (data[12] != 0)
                {
                    throw new InvalidDataException($"'{name}': interlaced PNG pictures are not read; save it without interlacing.");
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                alpha = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One compressed stream may be split over several IDAT chunks, so they are joined
                // in file order before unpacking.
                packed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }

        // Without an IHDR chunk kind stays -1, which gives 0 channels and is rejected below.
        var channels = kind switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (width <= 0 || height <= 0 || channels == 0 || depth is not (1 or 2 or 4 or 8 or 16) || (kind == 3 && palette.Length == 0))
        {
            throw new InvalidDataException($"'{name}': unsupported or missing PNG header.");
        }

        var bitsPerPixel = channels * depth;
        // Rows start on a whole byte, so the bit count rounds up: 10 pixels of 1 bit take (10 + 7)
        // / 8 = 2 bytes.
        var stride = ((width * bitsPerPixel) + 7) / 8;
        var raw = Inflate(name, packed, height * (stride + 1));
        // Filters work on bytes, not pixels; when pixels are smaller than a byte, the left
        // neighbour is simply the byte before, hence the minimum of 1.
        Unfilter(name, raw, stride, height, Math.Max(1, bitsPerPixel / 8));
        return new Texture(width, height, Expand(raw, width, height, stride, depth, kind, palette, alpha)) { Name = name };
    }

    private static byte[] Inflate(string name, MemoryStream packed, int expected)
    {
        packed.Position = 0;
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        var raw = new byte[expected];
        var read = 0;
        // A read from the decompressor may return fewer bytes than asked for, so it repeats until
        // the buffer is full.
        while (read < expected)
        {
            var n = z.Read(raw, read, expected - read);
            if (n == 0)
            {
                throw new InvalidDataException($"'{name}': the picture data ends early.");
            }

            read += n;
        }

        return raw;
    }

    private static void Unfilter(string name, byte[] raw, int stride, int height, int bpp)
    {
        // Rows go top down and bytes left to right because a, b and c must already be restored;
        // neighbours outside the picture count as 0.
        for (var y = 0; y < height; y++)
        {
            var row = (y * (stride + 1)) + 1;
            var prev = row - (stride + 1);
            var filter = raw[row - 1];
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[row + x - bpp] : 0;
                int b = y > 0 ? raw[prev + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prev + x - bpp] : 0;
                // The sum wraps at 256, as the filters require: 200 + 100 is stored as 44. The
                // average is taken in int, so its own sum does not wrap.
                raw[row + x] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => (byte)Paeth(a, b, c),
                    _ => throw new InvalidDataException($"'{name}': unknown row filter {filter}."),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 100, b =
    /// 120, c = 100 the estimate is 120, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Expand(byte[] raw, int width, int height, int stride, int depth, int kind, byte[] palette, byte[] alpha)
    {
        var rgba = new byte[width * height * 4];
        var channels = kind switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var max = (1 << Math.Min(depth, 8)) - 1;
        Span<int> v = stackalloc int[4];
        for (var y = 0; y < height; y++)
        {
            var row = (y * (stride + 1)) + 1;
            for (var x = 0; x < width; x++)
            {
                for (var ch = 0; ch < channels; ch++)
                {
                    var index = (x * channels) + ch;
                    // 16-bit samples keep only their high byte, which comes first. Smaller ones
                    // are packed from the high bit down: at depth 2, index 5 lies in byte 1,
                    // shifted right by 8 - 2 - 2 = 4.
                    v[ch] = depth switch
                    {
                        16 => raw[row + (index * 2)],
                        8 => raw[row + index],
                        _ => (raw[row + (index * depth / 8)] >> (8 - depth - (index * depth % 8))) & max,
                    };
                }

                var o = ((y * width) + x) * 4;
                switch (kind)
                {
                    case 3:
                        var p = v[0];
                        // An index past the palette's end leaves the colour black instead of
                        // failing.
                        if ((p * 3) + 2 < palette.Length)
                        {
                            rgba[o] = palette[p * 3];
                            rgba[o + 1] = palette[(p * 3) + 1];
                            rgba[o + 2] = palette[(p * 3) + 2];
                        }

                        // The transparency table may be shorter than the palette; entries beyond
                        // it are opaque.
                        rgba[o + 3] = p < alpha.Length ? alpha[p] : (byte)255;
                        break;
                    case 0 or 4:
                        // Shallow greys are stretched to the full range: at depth 2, a sample of 2
                        // becomes 2 * 255 / 3 = 170.
                        var g = (byte)(depth >= 8 ? v[0] : v[0] * 255 / max);
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                        rgba[o + 3] = kind == 4 ? (byte)v[1] : (byte)255;
                        break;
                    default:
                        rgba[o] = (byte)v[0];
                        rgba[o + 1] = (byte)v[1];
                        rgba[o + 2] = (byte)v[2];
                        rgba[o + 3] = kind == 6 ? (byte)v[3] : (byte)255;
                        break;
                }
            }
        }

        return rgba;
    }
}
