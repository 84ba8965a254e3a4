namespace Morvane.Engine.Audio;

/// <summary>
/// Plays a clip, looping or once, and one-shots beside it. Volume, pitch and mute apply to all of its sounds
/// at once; with <see cref="SpatialBlend"/> above 0 its place relative to the listener sets loudness and pan.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    public bool Loop;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>Speed of play; 2 plays twice as fast and an octave higher.</summary>
    public float Pitch = 1f;

    public bool Mute;

    /// <summary>Plays <see cref="Clip"/> whenever it is switched on.</summary>
    public bool PlayOnAwake = true;

    /// <summary>0: heard the same everywhere; 1: fully placed in the world.</summary>
    public float SpatialBlend;

    /// <summary>Within this distance a placed sound is at full volume; beyond it, it falls off as distance grows.</summary>
    public float MinDistance = 1f;

    /// <summary>Beyond this distance a placed sound grows no quieter.</summary>
    public float MaxDistance = 50f;

    /// <summary>Whether its clip plays now (a pause reads as not playing).</summary>
    public bool IsPlaying => Voices?.MainVoice(this) is { Paused: false };

    /// <summary>Seconds into its clip.</summary>
    public float Time => Voices?.MainVoice(this)?.Position ?? 0f;

    /// <summary>Set on the sources that <see cref="PlayClipAtPoint"/> makes: their object is put away when the sound ends.</summary>
    internal bool EndsWithItsSound { get; private set; }

    private AudioSystem? Voices => IsDestroyed ? null : AudioSystem.Of(Runtime);

    /// <summary>Plays a clip once at a point in the world from an object of its own, which is destroyed when it ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (!clip.Exists())
        {
            return;
        }

        var runtime = Runtime.Current;
        if (AudioSystem.Of(runtime).TakeIdleOneShot(runtime.Scenes.Active) is { } idle)
        {
            // Switched on, it plays its new clip as a source that plays on awake does.
            idle.Transform.Position = position;
            idle.Clip = clip;
            idle.Volume = volume;
            idle.Entity.SetActive(true);
            return;
        }

        var holder = new Entity("One shot audio");
        holder.Transform.Position = position;
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.EndsWithItsSound = true;
        source.Play();
    }

    /// <summary>Plays <see cref="Clip"/> from its start, in place of what it played.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || !Clip.Exists())
        {
            return;
        }

        var voices = AudioSystem.Of(Runtime);
        voices.Stop(this, oneShotsToo: false);
        voices.Play(this, Clip, Loop, oneShot: false, 1f);
    }

    /// <summary>Plays a clip once beside whatever else plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (IsActiveAndEnabled && clip.Exists())
        {
            AudioSystem.Of(Runtime).Play(this, clip, loop: false, oneShot: true, volumeScale);
        }
    }

    /// <summary>Stops its clip and its one-shots.</summary>
    public void Stop() => Voices?.Stop(this, oneShotsToo: true);

    public void Pause() => Voices?.Pause(this, true);

    public void UnPause() => Voices?.Pause(this, false);

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();
}

/// <summary>The ear that placed sounds are heard from; the main camera carries one.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => AudioSystem.Of(Runtime).Add(this);

    protected override void OnDisable() => AudioSystem.Of(Runtime).Remove(this);
}
