/*
 * Builds complete PNG and WAV files as byte arrays in memory, keeping no state between calls. Png
 * compresses the pixel rows and hands each block to Chunk, which frames it with a length and a
 * checksum from Crc. Wav fills a 44-byte header, then appends the samples. PNG integers are
 * big-endian and WAV integers little-endian, so the write calls must not be mixed.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Morvane.Sample.Art;

/// <summary>The two small file writers the art needs: PNG pictures and 16-bit wave sounds.</summary>
internal static class Encoders
{
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        // Each row gains a leading byte, left at zero for PNG's "no filter"; a 32-pixel row takes
        // 129 bytes.
        var raw = new byte[height * ((width * 4) + 1)];
        for (var y = 0; y < height; y++)
        {
            Array.Copy(rgba, y * width * 4, raw, (y * ((width * 4) + 1)) + 1, width * 4);
        }

        using var packed = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so packed is complete only
        // after this scope ends.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(raw);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, packed.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>Mono 16-bit PCM at <paramref name="rate"/>; samples run from −1 to 1 and are clipped beyond.</summary>
    public static byte[] Wav(float[] samples, int rate)
    {
        var data = samples.Length * 2;
        var file = new byte[44 + data];
        var f = file.AsSpan();
        "RIFF"u8.CopyTo(f);
        // The RIFF size leaves out the tag and this field, 8 bytes: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(f[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(f[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(f[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(f[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(f[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(f[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(f[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(f[34..], 16);
        "data"u8.CopyTo(f[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps +1 within a short; -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(f[(44 + (i * 2))..], (short)MathF.Round(v * 32767f));
        }

        return file;
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length. It runs on from one to the other,
        // so the final inversion happens once, below.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, ~crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return crc;
    }
}
