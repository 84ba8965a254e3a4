namespace Morvane.Engine.Audio;

public enum AudioEncoding
{
    Wav,
    Ogg,
}

/// <summary>
/// A sound. Wave files are decoded here into <see cref="Samples"/>; Ogg Vorbis files keep their bytes for the
/// sound output to decode, their length read from the file. Either way <see cref="Encoded"/> holds the file.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, AudioEncoding encoding, byte[] encoded, int channels, int sampleRate, long frames, float[]? samples = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Encoding = encoding;
        Encoded = encoded;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        Samples = samples;
    }

    public AudioEncoding Encoding { get; }

    /// <summary>The file as it was read.</summary>
    public byte[] Encoded { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long Frames { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>Interleaved samples from −1 to 1, for wave files; none for files the output decodes.</summary>
    public float[]? Samples { get; }

    /// <summary>Whether its data is there to play: always, once made, until it is unloaded.</summary>
    public bool IsLoaded => !IsDestroyed;
}
