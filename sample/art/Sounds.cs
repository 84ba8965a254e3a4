/*
 * Computes short sound effects and a looping tune sample by sample. All hands each float buffer to
 * the WAV encoder with the shared Rate, only when the sequence is enumerated. The noisy sounds and
 * the tune each start their own Dice from a fixed seed, so repeated runs draw the same values and
 * one sound's changes leave the others alone.
 */
namespace Morvane.Sample.Art;

/// <summary>The sample's sounds, synthesised: a strike, a swing, a footstep, a click and a gentle looping tune.</summary>
internal static class Sounds
{
    /// <summary>
    /// Samples per second, used both to size and time the buffers and to label the WAV; the two
    /// must agree or pitch and speed shift.
    /// </summary>
    public const int Rate = 22050;

    public static IEnumerable<(string Name, byte[] File)> All()
    {
        yield return ("hit", Encoders.Wav(Hit(), Rate));
        yield return ("swing", Encoders.Wav(Swing(), Rate));
        yield return ("step", Encoders.Wav(Step(), Rate));
        yield return ("click", Encoders.Wav(Click(), Rate));
        yield return ("bgm1", Encoders.Wav(Tune(), Rate));
    }

    private static float[] Hit()
    {
        var dice = new Dice(31);
        var s = new float[(int)(Rate * 0.28f)];
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            // A one-pole low-pass: low moves a quarter of the way to each new random value, which
            // dulls the noise.
            low += (dice.Range(-1f, 1f) - low) * 0.25f;
            // Pitch is the slope of the phase, 150 - 400t, so the thump falls from 150 Hz to about
            // 38 Hz at 0.28 s.
            var thump = MathF.Sin(MathF.Tau * (150f - (200f * t)) * t) * MathF.Exp(-t * 22f);
            s[i] = (0.7f * thump) + (0.6f * low * MathF.Exp(-t * 30f));
        }

        return s;
    }

    private static float[] Swing()
    {
        var dice = new Dice(37);
        var s = new float[(int)(Rate * 0.32f)];
        float a = 0f, b = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            // A fraction of the clip from 0 to 1, not seconds as in the other effects.
            var t = (float)i / s.Length;

            // Noise through a filter that opens and closes: the air pushed aside.
            var cut = 0.04f + (0.25f * MathF.Sin(MathF.PI * t));
            a += (dice.Range(-1f, 1f) - a) * cut;
            // A second filter pass over the value of a just updated, for a steeper cut; cut itself
            // goes from 0.04 up to 0.29 midway and back.
            b += (a - b) * cut;
            s[i] = 1.6f * b * MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t);
        }

        return s;
    }

    private static float[] Step()
    {
        var dice = new Dice(41);
        var s = new float[(int)(Rate * 0.12f)];
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            low += (dice.Range(-1f, 1f) - low) * 0.08f;
            s[i] = ((0.5f * MathF.Sin(MathF.Tau * 90f * t)) + (1.5f * low)) * MathF.Exp(-t * 45f);
        }

        return s;
    }

    private static float[] Click()
    {
        var s = new float[(int)(Rate * 0.05f)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            // The decay leaves about 0.25% of the level at 0.05 s, so the cut at the end is not
            // heard.
            s[i] = 0.5f * MathF.Sin(MathF.Tau * 1200f * t) * MathF.Exp(-t * 120f);
        }

        return s;
    }

    /// <summary>Sixteen bars of a pentatonic air over soft chords at 84 beats a minute; the end meets the start.</summary>
    private static float[] Tune()
    {
        const float beat = 60f / 84f;
        const int bars = 8;
        // A beat is 15750 samples, so 32 beats make 504000, about 22.9 seconds.
        var s = new float[(int)MathF.Round(Rate * beat * 4 * bars)];
        // Semitones above MIDI note 48, one per bar, so it needs at least as many entries as there
        // are bars.
        int[] chords = [0, 5, 3, 4, 0, 5, 4, 0];
        int[] scale = [0, 2, 4, 7, 9, 12, 14, 16];
        var dice = new Dice(53);
        for (var bar = 0; bar < bars; bar++)
        {
            var root = chords[bar];
            foreach (var step in new[] { 0, 4, 7 })
            {
                Note(s, bar * 4 * beat, 4 * beat, Hz(48 + root + step), 0.07f, pad: true);
            }

            for (var q = 0; q < 8; q++)
            {
                // The draw comes before the test of q, so the first eighth uses one up too though
                // it is never a rest; swapping the two would change the whole melody.
                if (dice.Float() < 0.22f && q != 0)
                {
                    continue;
                }

                var pitch = 60 + scale[dice.Int(0, scale.Length)];
                // Notes start every half beat but last 0.9, so neighbours overlap. One at beat
                // 31.5 ends at 32.4 and wraps 0.4 of a beat into the start.
                Note(s, ((bar * 4) + (q * 0.5f)) * beat, 0.9f * beat, Hz(pitch), 0.12f, pad: false);
            }
        }

        return s;
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve steps double it: 60 gives about 261.6.
    /// </summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds a note, wrapping round the end so that the loop has no seam.</summary>
    private static void Note(float[] s, float start, float length, float hz, float volume, bool pad)
    {
        var first = (int)(start * Rate);
        var count = (int)(length * Rate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / Rate;
            // Pads swell over 0.4 s and fade over the last 0.6 s; melody notes rise in 0.01 s,
            // which avoids a click, then die away.
            var envelope = pad
                ? MathF.Min(1f, t / 0.4f) * MathF.Min(1f, (length - t) / 0.6f)
                : MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 3.2f);
            var phase = MathF.Tau * hz * t;
            var tone = pad
                ? MathF.Sin(phase) + (0.3f * MathF.Sin(phase * 2f))
                : MathF.Sin(phase) + (0.25f * MathF.Sin(phase * 3f)) + (0.1f * MathF.Sin(phase * 5f));
            // Adds instead of overwriting, as chords and melody share the buffer. Nothing limits
            // the sum, but these volumes keep it under about 0.6.
            s[(first + i) % s.Length] += volume * envelope * tone;
        }
    }
}
