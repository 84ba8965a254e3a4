namespace Morvane.Engine.Audio;

/// <summary>How loud one playing sound is now, where it sits between the ears, how fast it plays.</summary>
public readonly record struct VoiceMix(float Volume, float Pitch, float Pan, bool Paused);

/// <summary>
/// What turns voices into sound: the desktop's device, or nothing. The engine keeps time itself, so a run
/// without an output still knows what plays and when it ends.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Begins a sound at <paramref name="startSeconds"/>; returns its id, or −1 when it cannot.</summary>
    int Start(AudioClip clip, bool loop, float startSeconds, VoiceMix mix);

    void Update(int voice, VoiceMix mix);

    void Stop(int voice);

    /// <summary>Once a frame, after the updates.</summary>
    void Tick();
}

/// <summary>The run's sounds: their voices, the listener, the master volume and the output that plays them.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<Voice> voices = [];
    private readonly List<AudioListener> listeners = [];

    // Sounds at a point end all the time: their objects are switched off and used again, not made anew for each.
    private readonly List<AudioSource> ended = [];
    private readonly Stack<AudioSource> idleOneShots = [];

    private AudioSystem()
    {
    }

    /// <summary>Multiplies every sound; 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Where sounds go; none: silent.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>The ear: the listener switched on last of those still on.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    public int VoiceCount => voices.Count;

    public static AudioSystem Current => Of(Runtime.Current);

    public static AudioSystem Of(Runtime runtime) => runtime.Local(static r =>
    {
        var system = new AudioSystem();
        r.AddSystem(FramePhase.Draw, system);
        return system;
    });

    public void Run(Runtime runtime)
    {
        var dt = runtime.Time.UnscaledDeltaTime;
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Source.IsDestroyed || !v.Clip.Exists())
            {
                End(i--);
                continue;
            }

            if (!v.Paused)
            {
                v.Position += dt * MathF.Max(0f, v.Source.Pitch);
                var length = v.Clip.Length;
                if (v.Position >= length)
                {
                    if (!v.Loop || length <= 0f)
                    {
                        End(i--);
                        continue;
                    }

                    v.Position %= length;
                }
            }

            if (v.Id >= 0)
            {
                Output?.Update(v.Id, Mix(v));
            }
        }

        Output?.Tick();
        PutAwayEnded();
    }

    /// <summary>A put-away sound-at-a-point object of <paramref name="scene"/>, or none; those of other scenes go.</summary>
    internal AudioSource? TakeIdleOneShot(Scene? scene)
    {
        while (idleOneShots.TryPop(out var source))
        {
            if (source.IsDestroyed || source.Entity.ActiveSelf)
            {
                continue;
            }

            if (source.Entity.Scene == scene && source.Transform.Parent is null)
            {
                return source;
            }

            EngineObject.Destroy(source.Entity);
        }

        return null;
    }

    // After the walk over the voices, since switching a source off stops, and so removes, its voices.
    private void PutAwayEnded()
    {
        foreach (var source in ended)
        {
            if (source.IsDestroyed)
            {
                continue;
            }

            // One that something else switched off is not the pool's to keep.
            if (source.Entity.ActiveSelf)
            {
                source.Entity.SetActive(false);
                idleOneShots.Push(source);
            }
            else
            {
                EngineObject.Destroy(source.Entity);
            }
        }

        ended.Clear();
    }

    internal void Play(AudioSource source, AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        var v = new Voice(source, clip, loop, oneShot, volumeScale);
        v.Id = Output?.Start(clip, loop, 0f, Mix(v)) ?? -1;
        voices.Add(v);
    }

    /// <summary>Stops the source's main sound, or every sound of the source.</summary>
    internal void Stop(AudioSource source, bool oneShotsToo)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Source == source && (oneShotsToo || !voices[i].OneShot))
            {
                End(i--);
            }
        }
    }

    internal void Pause(AudioSource source, bool paused)
    {
        foreach (var v in voices)
        {
            if (v.Source == source && v.Paused != paused)
            {
                v.Paused = paused;
                if (v.Id >= 0)
                {
                    Output?.Update(v.Id, Mix(v));
                }
            }
        }
    }

    internal Voice? MainVoice(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.Source == source && !v.OneShot)
            {
                return v;
            }
        }

        return null;
    }

    internal void Add(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void Remove(AudioListener listener) => listeners.Remove(listener);

    private void End(int i)
    {
        var v = voices[i];
        voices.RemoveAt(i);
        if (v.Id >= 0)
        {
            Output?.Stop(v.Id);
        }

        // Real time, not game time, decides when a sound at a point is over.
        if (v.Source.EndsWithItsSound && !v.Source.IsDestroyed && !ended.Contains(v.Source))
        {
            ended.Add(v.Source);
        }
    }

    /// <summary>Volume and pan as the listener hears the source: nearer is louder, to the listener's right is right.</summary>
    private VoiceMix Mix(Voice v)
    {
        var s = v.Source;
        var volume = s.Mute ? 0f : s.Volume * v.VolumeScale * MasterVolume;
        var pan = 0f;
        var blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend > 0f && Listener is { } ear && !s.IsDestroyed)
        {
            var offset = s.Transform.Position - ear.Transform.Position;
            var distance = offset.Length();
            var near = MathF.Max(1e-3f, s.MinDistance);
            var heard = distance <= near ? 1f : near / MathF.Min(distance, MathF.Max(near, s.MaxDistance));
            volume *= 1f + ((heard - 1f) * blend);
            if (distance > 1e-4f)
            {
                pan = Vector3.Dot(offset / distance, ear.Transform.Right) * blend;
            }
        }

        return new VoiceMix(Math.Clamp(volume, 0f, 1f), MathF.Max(0.01f, s.Pitch), pan, v.Paused);
    }

    internal sealed class Voice(AudioSource source, AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        public AudioSource Source { get; } = source;

        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public bool OneShot { get; } = oneShot;

        public float VolumeScale { get; } = volumeScale;

        public float Position { get; set; }

        public bool Paused { get; set; }

        public int Id { get; set; } = -1;
    }
}
