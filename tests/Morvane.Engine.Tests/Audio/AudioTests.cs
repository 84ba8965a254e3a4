/*
 * Checks the reading of sound files and the playing of sources without a real audio device. Wave
 * builds files in memory for the decoding tests, and Tone uses it to make silent clips of a chosen
 * length. For playback, a Recorder takes the place of the audio output and notes which voices are
 * started, mixed and stopped, while the test run advances time in steps of 0.1 seconds. The
 * expected step counts and volumes follow from that frame length, the clip lengths and the mix
 * settings.
 */
using System.Buffers.Binary;
using Morvane.Engine.Assets.Content;
using Morvane.Engine.Audio;

namespace Morvane.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.1f);
    private readonly Recorder output = new();

    /// <summary>
    /// The recorder is attached before a test creates any source, so the first voice started is
    /// already noted.
    /// </summary>
    public AudioTests() => AudioSystem.Of(run.Runtime).Output = output;

    public void Dispose() => run.Dispose();

    private sealed class Recorder : IAudioOutput
    {
        /// <summary>
        /// Holds voices that were started and not yet stopped. Nothing here removes a voice when
        /// its clip runs out, so an empty table means that the engine itself called Stop.
        /// </summary>
        public readonly Dictionary<int, (AudioClip Clip, bool Loop, VoiceMix Mix)> Playing = [];
        public readonly List<string> Calls = [];
        /// <summary>
        /// Voice numbers only go up and are not reused, so a late call for a stopped voice cannot
        /// reach a newer one.
        /// </summary>
        private int next;

        public int Start(AudioClip clip, bool loop, float startSeconds, VoiceMix mix)
        {
            Playing[next] = (clip, loop, mix);
            Calls.Add($"start {clip.Name}");
            return next++;
        }

        /// <summary>
        /// Looking up a voice that is not playing throws, so a mix sent after Stop would show up as
        /// an error.
        /// </summary>
        public void Update(int voice, VoiceMix mix) => Playing[voice] = Playing[voice] with { Mix = mix };

        public void Stop(int voice)
        {
            // The name has to be read before the entry is removed.
            Calls.Add($"stop {Playing[voice].Clip.Name}");
            Playing.Remove(voice);
        }

        public void Tick()
        {
        }
    }

    /// <summary>A wave file of the samples, each given as a fraction of full scale.</summary>
    internal static byte[] Wave(int format, int bits, int channels, int rate, double[] samples, bool extensible = false)
    {
        var bytesPer = bits / 8;
        var data = new byte[samples.Length * bytesPer];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * bytesPer);
            var v = samples[i];
            // Format 3 is floating point and is matched first, and the other formats are written
            // as integers of the given width. That lets a test ask for an unsupported format
            // number and still get a well-formed file.
            switch (format, bits)
            {
                case (3, _): BinaryPrimitives.WriteSingleLittleEndian(s, (float)v); break;
                // Eight-bit samples are unsigned with silence at 128, so -0.5 becomes 64 and 0.5
                // becomes 192. A full 1 would come to 256 and not fit the byte.
                case (_, 8): s[0] = (byte)Math.Round((v * 128) + 128); break;
                case (_, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Round(v * 32767)); break;
                case (_, 24):
                    // There is no 24-bit integer type, so the low three bytes are written one by
                    // one, lowest first. For 0.5 the value is 4194304, stored as 0, 0, 64.
                    var i24 = (int)Math.Round(v * 8388607);
                    (s[0], s[1], s[2]) = ((byte)i24, (byte)(i24 >> 8), (byte)(i24 >> 16));
                    break;
                default: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Round(v * 2147483647)); break;
            }
        }

        var fmtSize = extensible ? 40 : 16;
        // The sum follows the layout: RIFF header, fmt header and body, LIST header with four
        // bytes, data header and samples. Two 16-bit mono samples give 12 + 8 + 16 + 8 + 4 + 8 + 4
        // = 60 bytes.
        var file = new byte[12 + 8 + fmtSize + 8 + 4 + 8 + data.Length];
        var f = file.AsSpan();
        "RIFF"u8.CopyTo(f);
        // The RIFF size does not count the tag and the size field themselves, hence the 8 taken
        // off.
        BinaryPrimitives.WriteInt32LittleEndian(f[4..], file.Length - 8);
        "WAVE"u8.CopyTo(f[8..]);
        "fmt "u8.CopyTo(f[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[16..], fmtSize);
        // The extensible form puts a marker here and moves the real format number to the start of
        // the sub-format at offset 44, so a reader must look there to learn how the samples are
        // stored.
        BinaryPrimitives.WriteInt16LittleEndian(f[20..], (short)(extensible ? 0xFFFE : format));
        BinaryPrimitives.WriteInt16LittleEndian(f[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(f[28..], rate * channels * bytesPer);
        BinaryPrimitives.WriteInt16LittleEndian(f[32..], (short)(channels * bytesPer));
        BinaryPrimitives.WriteInt16LittleEndian(f[34..], (short)bits);
        if (extensible)
        {
            // Counts the bytes that follow this field in the fmt chunk: 40 less the 18 up to and
            // including it.
            BinaryPrimitives.WriteInt16LittleEndian(f[36..], 22);
            BinaryPrimitives.WriteInt16LittleEndian(f[44..], (short)format);
        }

        // A chunk the reader must step over, as editors leave them.
        var at = 20 + fmtSize;
        "LIST"u8.CopyTo(f[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[(at + 4)..], 4);
        "data"u8.CopyTo(f[(at + 12)..]);
        BinaryPrimitives.WriteInt32LittleEndian(f[(at + 16)..], data.Length);
        data.CopyTo(f[(at + 20)..]);
        return file;
    }

    /// <summary>
    /// The samples are zeros because the playback tests look at length and mix, not content. At 100
    /// samples a second, a length is kept to hundredths of a second.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        AudioFiles.Read(name, Wave(1, 16, 1, 100, new double[(int)(seconds * 100)]));

    [Theory]
    [InlineData(1, 8, false)]
    [InlineData(1, 16, false)]
    [InlineData(1, 24, false)]
    [InlineData(1, 32, false)]
    [InlineData(3, 32, false)]
    [InlineData(1, 16, true)]
    public void Wave_files_of_every_common_sample_form_decode_to_the_same_samples(int format, int bits, bool extensible)
    {
        double[] samples = [0, 0.5, -0.5, 0.25, -0.99, 0.75];
        var clip = AudioFiles.Read("hit.wav", Wave(format, bits, 2, 22050, samples, extensible));
        Assert.Equal(AudioEncoding.Wav, clip.Encoding);
        // Six interleaved samples over two channels make three frames, and the length follows from
        // frames, not samples.
        Assert.Equal((2, 22050, 3L), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(3f / 22050f, clip.Length, 6);
        for (var i = 0; i < samples.Length; i++)
        {
            // Eight bits are too coarse for three decimals, so that form is compared to one.
            Assert.Equal(samples[i], clip.Samples![i], bits == 8 ? 1 : 3);
        }
    }

    [Fact]
    public void Ogg_files_keep_their_bytes_and_give_their_length_and_broken_files_are_refused_by_name()
    {
        // First page: the identification header; last page: the granule position, 2.5 s at 44100.
        var first = new byte[27 + 1 + 30];
        "OggS"u8.CopyTo(first);
        first[26] = 1;
        // A single segment of 30 bytes, so the packet starts at offset 28 and the channel count
        // and rate are found 11 and 12 bytes into it.
        first[27] = 30;
        first[28] = 1;
        "vorbis"u8.CopyTo(first.AsSpan(29));
        first[28 + 11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(first.AsSpan(28 + 12), 44100);
        var last = new byte[27];
        "OggS"u8.CopyTo(last);
        BinaryPrimitives.WriteInt64LittleEndian(last.AsSpan(6), 110250);
        // The 100 zero bytes between the pages belong to no page, so the reader has to get past
        // them to reach the final granule position.
        var clip = AudioFiles.Read("bgm1.ogg", [.. first, .. new byte[100], .. last]);
        Assert.Equal((AudioEncoding.Ogg, 2, 44100), (clip.Encoding, clip.Channels, clip.SampleRate));
        Assert.Equal(2.5f, clip.Length, 4);
        // Ogg data is not decoded on reading, so there are no samples to offer.
        Assert.Null(clip.Samples);

        Assert.StartsWith("x.mp3: ", Assert.Throws<ContentException>(() => AudioFiles.Read("x.mp3", [0xFF, 0xFB, 1, 2])).Message);
        var wave = Wave(1, 16, 1, 8000, [0.1, 0.2]);
        // Thirty bytes end inside the fmt chunk, whose body runs from 20 to 36.
        Assert.Throws<ContentException>(() => AudioFiles.Read("cut.wav", wave[..30]));
        Assert.Contains("format 2", Assert.Throws<ContentException>(() => AudioFiles.Read("adpcm.wav", Wave(2, 16, 1, 8000, [0.1]))).Message);
    }

    [Fact]
    public void A_source_plays_for_its_clips_length_at_its_pitch_and_loops_until_stopped()
    {
        var e = new Entity("speaker");
        var source = e.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Tone("step", 1f);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(["start step"], output.Calls);
        // After 0.9 seconds the one-second clip still sounds, and two more steps take it past its
        // end. The margin on both sides keeps the test clear of rounding at the exact end.
        run.Step(9);
        Assert.True(source.IsPlaying);
        run.Step(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(["start step", "stop step"], output.Calls);

        source.Pitch = 2f;
        source.Play();
        // At pitch 2 the clip lasts half a second, so it plays at 0.4 and is over at 0.6.
        run.Step(4);
        Assert.True(source.IsPlaying);
        run.Step(2);
        Assert.False(source.IsPlaying);

        // Time runs in real seconds: a paused game does not hold the sound.
        run.Runtime.Time.TimeScale = 0f;
        source.Pitch = 1f;
        source.Loop = true;
        source.Play();
        run.Step(25);
        Assert.True(source.IsPlaying);
        // 2.5 seconds into a one-second loop leaves the position at 0.5.
        Assert.Equal(0.5f, source.Time, 2);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Pausing keeps the voice with the output and marks its mix, unlike Stop, which removes
        // it.
        Assert.True(Assert.Single(output.Playing).Value.Mix.Paused);
        run.Step(10);
        source.UnPause();
        Assert.Equal(0.5f, source.Time, 2);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Playing);
    }

    [Fact]
    public void One_shots_play_beside_the_clip_share_its_volume_and_stop_with_it()
    {
        var e = new Entity("manager");
        // The object is inactive while the source is set up, so activating it starts the clip with
        // its settings in place and no call to Play.
        e.SetActive(false);
        var source = e.AddComponent<AudioSource>();
        source.Clip = Tone("bgm", 5f);
        source.Loop = true;
        source.Volume = 0.8f;
        e.SetActive(true);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(Tone("hit", 0.3f), 0.5f);
        Assert.Equal(2, output.Playing.Count);
        // The shot's own scale is multiplied by the source's volume: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, output.Playing.Values.Single(p => p.Clip.Name == "hit").Mix.Volume, 5);
        run.StepSeconds(0.45f);
        Assert.Single(output.Playing);

        source.PlayOneShot(Tone("hit", 0.3f));
        source.Mute = true;
        AudioSystem.Current.MasterVolume = 0.5f;
        // Changes to mute and master volume are checked after a step, which gives the system a
        // frame to send the new mixes.
        run.Step();
        Assert.All(output.Playing.Values, p => Assert.Equal(0f, p.Mix.Volume));
        source.Mute = false;
        run.Step();
        Assert.Equal(0.4f, output.Playing.Values.Single(p => p.Clip.Name == "bgm").Mix.Volume, 5);

        // The second shot is only 0.2 seconds into its 0.3, so it is still sounding and Stop has
        // to end it along with the clip.
        source.Stop();
        Assert.Empty(output.Playing);

        source.Play();
        e.SetActive(false);
        Assert.Empty(output.Playing);
    }

    [Fact]
    public void A_sound_at_a_point_is_placed_around_the_listener_and_its_object_is_put_away_with_it_for_the_next()
    {
        var camera = new Entity("Main Camera");
        camera.AddComponent<AudioListener>();
        AudioSource.PlayClipAtPoint(Tone("near right", 1f), new Vector3(0.5f, 0, 0));
        AudioSource.PlayClipAtPoint(Tone("far left", 1f), new Vector3(-10f, 0, 0), 0.8f);
        var mixes = output.Playing.Values.ToDictionary(p => p.Clip.Name, p => p.Mix);
        // Half a unit away is inside the distance of full loudness, so the volume stays at 1. At
        // ten units it falls to a tenth: 0.8 / 10 = 0.08.
        Assert.Equal(1f, mixes["near right"].Volume, 4);
        Assert.Equal(1f, mixes["near right"].Pan, 4);
        Assert.Equal(0.08f, mixes["far left"].Volume, 4);
        Assert.Equal(-1f, mixes["far left"].Pan, 4);

        // Turned round, the listener hears it from the other side.
        camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        run.Step();
        Assert.Equal(-1f, output.Playing.Values.Single(p => p.Clip.Name == "near right").Mix.Pan, 3);

        // A slowed game does not keep the sound's object beyond the sound.
        run.Runtime.Time.TimeScale = 0.1f;
        // With the earlier step this makes 0.8 real seconds, so both objects must still exist.
        // Three more steps pass the clips' end, although the slowed game clock has barely moved.
        run.Step(7);
        Assert.Equal(2, run.Runtime.Scenes.Active.Roots.Count(r => r.Name == "One shot audio"));
        run.Step(3);
        Assert.Empty(output.Playing);
        Assert.DoesNotContain(run.Runtime.Scenes.Active.Roots, r => r.Name == "One shot audio" && r.ActiveSelf);

        // The next sound at a point plays from one of them, at its own place and loudness.
        AudioSource.PlayClipAtPoint(Tone("again", 1f), new Vector3(-10f, 0, 0), 0.5f);
        Assert.Equal(0.05f, output.Playing.Values.Single().Mix.Volume, 4);
        // The count is still two and just one is active, so the new sound took over an object that
        // had been put away.
        Assert.Equal(2, run.Runtime.Scenes.Active.Roots.Count(r => r.Name == "One shot audio"));
        Assert.Single(run.Runtime.Scenes.Active.Roots, r => r.Name == "One shot audio" && r.ActiveSelf);
    }

    [Fact]
    public void Without_an_output_sounds_still_keep_time()
    {
        AudioSystem.Of(run.Runtime).Output = null;
        var e = new Entity("quiet");
        var source = e.AddComponent<AudioSource>();
        source.Clip = Tone("hum", 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        // The source must reach its end by its own clock, since there is no output to report
        // anything.
        run.StepSeconds(0.65f);
        Assert.False(source.IsPlaying);
    }
}
