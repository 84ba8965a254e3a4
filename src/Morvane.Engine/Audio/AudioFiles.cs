/*
 * Turns the bytes of a sound file into an AudioClip. Read chooses the format by the first bytes,
 * not by the file name. ReadWav walks the chunks and decodes the samples to floats, while ReadOgg
 * takes only channels, rate and length from the headers and leaves the sound encoded. Both hand
 * the given array to the clip, and refuse input they cannot read with a ContentException.
 */
using System.Buffers.Binary;
using Morvane.Engine.Assets.Content;

namespace Morvane.Engine.Audio;

/// <summary>Reads .wav (PCM of 8, 16, 24 or 32 bits, or 32-bit float) and .ogg (Vorbis) files into clips.</summary>
public static class AudioFiles
{
    /// <exception cref="ContentException">The file is neither, or is broken; the message names it.</exception>
    public static AudioClip Read(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var span = bytes.AsSpan();
        if (span.Length >= 12 && span[..4].SequenceEqual("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8))
        {
            return ReadWav(name, bytes);
        }

        if (span.Length >= 4 && span[..4].SequenceEqual("OggS"u8))
        {
            return ReadOgg(name, bytes);
        }

        throw new ContentException(name, "header", "neither a .wav nor an .ogg file");
    }

    /// <summary>
    /// Collects the format and data chunks in whatever order they come, and converts only after the
    /// walk, when both are known.
    /// </summary>
    private static AudioClip ReadWav(string name, byte[] bytes)
    {
        var span = bytes.AsSpan();
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        var found = false;
        for (var at = 12; at + 8 <= span.Length;)
        {
            var id = span.Slice(at, 4);
            // A chunk that claims more than is left is cut to what is there, so a file cut short
            // still gives its samples. Taking the smaller value before the cast also keeps it
            // within an int.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(span[(at + 4)..]), (uint)(span.Length - at - 8));
            var body = span.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);

                // The extensible form names its real format in the first two bytes of its sub-format.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // If there are several data chunks, the last one is used.
                data = body;
                found = true;
            }

            // Chunks start at even offsets, so an odd size is followed by a padding byte: a size
            // of 5 moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }

        // Channels and rate stay 0 if no usable format chunk was met. A rate too large for an int
        // turns negative and is refused too.
        if (!found || channels <= 0 || rate <= 0)
        {
            throw new ContentException(name, "fmt", "the wave file has no format or no data");
        }

        var bytesPerSample = bits / 8;
        // Must come before the division below, as it also rules out fewer than 8 bits, where
        // bytesPerSample would be 0.
        if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
        {
            throw new ContentException(name, "fmt", $"wave format {format} with {bits} bits is not read; use PCM or 32-bit float");
        }

        // Drops a sample or frame that is not complete. For 16-bit stereo, 11 bytes hold 5
        // samples, which round down to 4, or 2 frames.
        var count = data.Length / bytesPerSample / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Whole numbers are divided by half their range, so the lowest gives -1 and the
            // highest just under 1. 8-bit samples are unsigned around 128. 24-bit ones are shifted
            // up and back down to spread the sign, so FF FF FF gives -1 before the division.
            // Floats are taken as they are.
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return new AudioClip(name, AudioEncoding.Wav, bytes, channels, rate, count / channels, samples);
    }

    /// <summary>Channels and rate from the Vorbis identification header; the length from the last page's granule position.</summary>
    private static AudioClip ReadOgg(string name, byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < 27)
        {
            throw new ContentException(name, "header", "the Ogg file ends in its first page");
        }

        // The first page has 27 fixed bytes, the last of which counts the entries of the segment
        // table; the first packet starts after that table.
        var segments = span[26];
        var packet = 27 + segments;
        // The 16 bytes reach the end of the rate field, so the reads of channels and rate below
        // stay inside the file.
        if (span.Length < packet + 16 || span[packet] != 1 || !span.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new ContentException(name, "header", "only Ogg Vorbis is read");
        }

        var channels = span[packet + 11];
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(packet + 12)..]);
        long frames = 0;
        // Searches backwards for a page that has a position. A negative one marks a page on which
        // no packet ends, so the search goes on to the page before; if none is found, the length
        // stays 0.
        for (var at = span.LastIndexOf("OggS"u8); at >= 0; at = span[..at].LastIndexOf("OggS"u8))
        {
            // The position takes bytes 6 to 13 of the page, so a page cut off before that is
            // passed over.
            if (at + 14 <= span.Length)
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(span[(at + 6)..]);
                if (granule >= 0)
                {
                    frames = granule;
                    break;
                }
            }
        }

        if (channels == 0 || rate <= 0)
        {
            throw new ContentException(name, "header", "the Vorbis header names no channels or rate");
        }

        // No samples are given, so the clip's Samples is null and the sound output has to decode
        // the bytes.
        return new AudioClip(name, AudioEncoding.Ogg, bytes, channels, rate, frames);
    }
}
