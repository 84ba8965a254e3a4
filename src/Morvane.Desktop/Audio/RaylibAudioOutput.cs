/*
 * Turns voice requests into raylib calls: Start makes a native voice and returns its id, Update
 * and Stop act on that id, and Tick must run regularly to keep streams fed and to unload the
 * sounds of destroyed clips. A voice holds its native resources until Stop or Dispose, even when a
 * single play has run to its end. Decoded sounds are kept per clip, so repeated single plays
 * decode it once. Open creates the instance after the device is ready, and Dispose closes that
 * device.
 */
using System.Runtime.InteropServices;
using Morvane.Engine.Audio;
using Raylib_cs;

namespace Morvane.Desktop.Audio;

/// <summary>
/// Plays the engine's voices on the sound device through raylib: one-shots and single plays as aliases of one
/// loaded sound per clip, looping voices as streams so that they loop without a gap.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<int, Voice> voices = [];
    private readonly Dictionary<AudioClip, Sound> sounds = [];
    /// <summary>
    /// Clips already reported as undecodable, so that each is logged once however often it is
    /// started.
    /// </summary>
    private readonly HashSet<AudioClip> unreadable = [];
    private readonly EngineLog log;
    private int next;
    private bool disposed;

    private RaylibAudioOutput(EngineLog log) => this.log = log;

    /// <summary>Opens the sound device; without one, says so in one line and returns none.</summary>
    public static RaylibAudioOutput? Open(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var ready = false;
        Quiet.Run(() =>
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        });
        if (!ready)
        {
            log.Info("No sound device: the game plays silent.");
            return null;
        }

        return new RaylibAudioOutput(log);
    }

    /// <summary>
    /// Returns an id counting up from 0, or -1 when the clip cannot be decoded. Update and Stop
    /// ignore ids they do not know, so -1 can be passed to them without effect.
    /// </summary>
    public int Start(AudioClip clip, bool loop, float startSeconds, VoiceMix mix)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Voice voice;
        if (loop)
        {
            var size = clip.Encoded.Length;
            // The stream decodes from this memory while it plays, so the bytes are copied out of
            // the managed heap and must stay allocated until the stream is unloaded. The voice
            // owns them from then on and Release frees them.
            var data = (byte*)NativeMemory.Alloc((nuint)size);
            clip.Encoded.CopyTo(new Span<byte>(data, size));
            Music music;
            // The native call takes a C string, hence the explicit zero byte at the end of each
            // literal.
            fixed (byte* type = clip.Encoding == AudioEncoding.Ogg ? ".ogg\0"u8 : ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, size);
            }

            if (!Raylib.IsMusicValid(music))
            {
                // No voice will own the copy on this path, so it is freed here.
                NativeMemory.Free(data);
                Unreadable(clip);
                return -1;
            }

            music.Looping = true;
            Raylib.PlayMusicStream(music);
            if (startSeconds > 0f)
            {
                Raylib.SeekMusicStream(music, startSeconds);
            }

            voice = new Voice { Music = music, Data = data, IsMusic = true };
        }
        else
        {
            if (!TryLoad(clip, out var sound))
            {
                return -1;
            }

            // An alias has its own playback state but shares the samples of the loaded sound, so
            // one clip can sound several times at once with different mixes.
            var alias = Raylib.LoadSoundAlias(sound);
            Raylib.PlaySound(alias);
            voice = new Voice { Sound = alias };
        }

        var id = next++;
        voices[id] = voice;
        Update(id, mix);
        return id;
    }

    /// <summary>
    /// Applies a whole mix to a voice; Start also calls it, so a new voice gets its volume, pitch
    /// and pan at once. The pan is clamped and mirrored: -1 becomes 1, 0 stays in the middle at
    /// 0.5, and 1 becomes 0.
    /// </summary>
    public void Update(int voice, VoiceMix mix)
    {
        if (!voices.TryGetValue(voice, out var v))
        {
            return;
        }

        // raylib's pan runs from the right ear (0) through the middle (0.5) to the left (1).
        var pan = 0.5f - (Math.Clamp(mix.Pan, -1f, 1f) * 0.5f);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, mix.Volume);
            Raylib.SetMusicPitch(v.Music, mix.Pitch);
            Raylib.SetMusicPan(v.Music, pan);
            // Pause and resume are sent only when the state changes, as Update may be called
            // repeatedly with the same mix.
            if (mix.Paused != v.Paused)
            {
                if (mix.Paused)
                {
                    Raylib.PauseMusicStream(v.Music);
                }
                else
                {
                    Raylib.ResumeMusicStream(v.Music);
                }
            }
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, mix.Volume);
            Raylib.SetSoundPitch(v.Sound, mix.Pitch);
            Raylib.SetSoundPan(v.Sound, pan);
            if (mix.Paused != v.Paused)
            {
                if (mix.Paused)
                {
                    Raylib.PauseSound(v.Sound);
                }
                else
                {
                    Raylib.ResumeSound(v.Sound);
                }
            }
        }

        v.Paused = mix.Paused;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    public void Tick()
    {
        foreach (var v in voices.Values)
        {
            // A stream plays from small buffers that must be refilled in time, or it runs dry.
            // Sounds are fully loaded and need no such care.
            if (v.IsMusic && !v.Paused)
            {
                Raylib.UpdateMusicStream(v.Music);
            }
        }

        // Sounds of clips that were unloaded go with them.
        List<AudioClip>? gone = null;
        foreach (var clip in sounds.Keys)
        {
            if (clip.IsDestroyed)
            {
                (gone ??= []).Add(clip);
            }
        }

        if (gone is not null)
        {
            foreach (var clip in gone)
            {
                Raylib.UnloadSound(sounds[clip]);
                sounds.Remove(clip);
            }
        }
    }

    /// <summary>
    /// Calling it again does nothing. Voices go before the loaded sounds because aliases use those
    /// sounds' samples, and the device closes last because the unloading needs it.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var v in voices.Values)
        {
            Release(v);
        }

        voices.Clear();
        foreach (var s in sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        sounds.Clear();
        Quiet.Run(Raylib.CloseAudioDevice);
    }

    private static string Extension(AudioClip clip) => clip.Encoding == AudioEncoding.Ogg ? ".ogg" : ".wav";

    private bool TryLoad(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip, out sound))
        {
            return true;
        }

        var wave = Raylib.LoadWaveFromMemory(Extension(clip), clip.Encoded);
        if (!Raylib.IsWaveValid(wave))
        {
            Unreadable(clip);
            return false;
        }

        sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the decoded wave can go.
        Raylib.UnloadWave(wave);
        sounds[clip] = sound;
        return true;
    }

    private void Unreadable(AudioClip clip)
    {
        if (unreadable.Add(clip))
        {
            log.Warning($"Sound '{clip.Name}' could not be decoded for playing; it stays silent.");
        }
    }

    private static void Release(Voice v)
    {
        // The stream is unloaded before its bytes are freed, since it reads from them. An alias is
        // unloaded by its own call, which leaves the shared samples to the loaded sound.
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            NativeMemory.Free(v.Data);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public byte* Data;
        public bool IsMusic;
        public bool Paused;
    }
}
