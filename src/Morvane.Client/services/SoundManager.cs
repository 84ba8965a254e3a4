using Morvane.Core;
using Morvane.Engine.Audio;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;

namespace Morvane.Services;

/// <summary>
/// Background music and one-shot sounds, with the player's stored switches and volumes, which are read at each play.
/// One audio source on the manager's object plays the looping track and the cached one-shots.
/// </summary>
[Lua.LuaExport]
public sealed class SoundManager : Manager
{
    public const string BackgroundFolder = "sound/background/";

    public AudioSource? audio;
    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);

    [Lua.LuaExport]
    public void PlayBacksound(string name, bool canPlay)
    {
        var source = Source();
        if (source.Clip.Exists() && name.Contains(source.Clip.Name, StringComparison.Ordinal))
        {
            if (!canPlay)
            {
                Stop(source);
            }

            return;
        }

        if (!canPlay)
        {
            Stop(source);
            return;
        }

        source.Loop = true;
        ResManager?.LoadPrefab(BackgroundFolder, name, asset =>
        {
            if (asset is not AudioClip clip || !audio.Exists())
            {
                return;
            }

            audio.Clip = clip;
            if (CanPlayBackSound())
            {
                audio.Play();
            }

            audio.Volume = Volume("BackSoundVolume");
        });
    }

    [Lua.LuaExport]
    public void IsCanPlayBacksound(int value)
    {
        var source = Source();
        if (!source.Clip.Exists())
        {
            return;
        }

        if (value == 0 && source.IsPlaying)
        {
            source.Stop();
        }
        else if (value == 1 && !source.IsPlaying)
        {
            source.Play();
        }
    }

    [Lua.LuaExport]
    public void SetBacksoundVolume(float volume)
    {
        if (audio.Exists() && audio.Clip.Exists())
        {
            audio.Volume = volume;
        }
    }

    /// <summary>A fight sound from a clip the caller holds, at the main camera, on a source of its own.</summary>
    public void PlayFightAudioClip(AudioClip? clip)
    {
        if (CanPlaySoundEffect() && clip.Exists())
        {
            AudioSource.PlayClipAtPoint(clip, MainCameraPosition(), Volume("SoundVolume"));
        }
    }

    [Lua.LuaExport]
    public void PlayFightAudioClip(string pathName, string soundName)
    {
        if (CanPlaySoundEffect())
        {
            PlayAudioClip(pathName, soundName, Volume("SoundVolume"));
        }
    }

    [Lua.LuaExport]
    public void PlayNpcAudioClip(string pathName, string soundName)
    {
        if (CanPlayNpcSoundEffect())
        {
            PlayAudioClip(pathName, soundName, Volume("NpcSoundVolume"));
        }
    }

    public void Add(string key, AudioClip? clip)
    {
        if (clip.Exists())
        {
            sounds.TryAdd(key, clip);
        }
    }

    public AudioClip? Get(string key) => sounds.GetValueOrDefault(key);

    /// <summary>Sets the game-wide sound-effect switch that the characters' action sounds obey.</summary>
    [Lua.LuaExport]
    public void PlaySoundEffect(bool bPlay) => Actions.Globals.Instance.bCanPlaySoundEffect = bPlay;

    /// <summary>A stored switch is on only when it reads exactly 1; a missing one is on.</summary>
    public bool CanPlayBackSound() => Switch("BackSound");

    public bool CanPlaySoundEffect() => Switch("Sound");

    public bool CanPlayNpcSoundEffect() => Switch("NpcSound");

    protected override void Start() => Source();

    /// <summary>Plays a cached clip once, or loads it from "sound/" + the path, caches it and plays it when it has arrived.</summary>
    private void PlayAudioClip(string pathName, string soundName, float volume)
    {
        if (Get(soundName) is { IsLoaded: true } cached)
        {
            Source().PlayOneShot(cached, volume);
            return;
        }

        ResManager?.LoadPrefab(AppConst.soundFileName + pathName, soundName, asset =>
        {
            if (asset is not AudioClip clip)
            {
                return;
            }

            sounds[soundName] = clip;
            if (clip.IsLoaded && audio.Exists())
            {
                audio.PlayOneShot(clip, volume);
            }
        });
    }

    private AudioSource Source()
    {
        if (!audio.Exists())
        {
            audio = GetComponent<AudioSource>() ?? Entity.AddComponent<AudioSource>();
            audio.PlayOnAwake = false;
        }

        return audio;
    }

    private static void Stop(AudioSource source)
    {
        source.Stop();
        source.Clip = null;
    }

    private static Vector3 MainCameraPosition() => Camera.Main is { } camera ? camera.Transform.Position : Vector3.Zero;

    private bool Switch(string suffix) => Runtime.Settings().GetInt(AppConst.AppPrefix + suffix, 1) == 1;

    private float Volume(string suffix) => Runtime.Settings().GetFloat(AppConst.AppPrefix + suffix, 1f);
}
