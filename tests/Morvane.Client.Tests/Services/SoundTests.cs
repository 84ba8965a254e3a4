/*
 * Checks SoundManager against real bundles, built from three short generated tones and packed for
 * each test. The constructor does by hand the part of the boot that sound needs: importers, the
 * resource and sound managers, and the bundle manifest. Tests then call the manager directly or
 * through the Lua global "sound", and step the world until a clip has loaded. Results are read
 * from the music source or from the number of voices in the audio system.
 */
using Morvane.Client.Tests.Core;
using Morvane.Core;
using Morvane.Engine.Audio;
using Morvane.Engine.Storage;
using Morvane.Services;

namespace Morvane.Client.Tests.Services;

public sealed class SoundTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("morvane-sound-").FullName;
    private readonly ClientWorld world;
    private readonly SoundManager sound;
    private readonly Lua.LuaState lua = new();

    public SoundTests()
    {
        var src = Path.Combine(folder, "src");
        Write(src, "content.json", """{ "version": "1.0.1", "builtinScenes": [] }""");
        Write(src, "sound/background/bundle.json", """{ "mode": "each" }""");
        Write(src, "sound/fight/bundle.json", """{ "mode": "each" }""");
        // File.WriteAllBytes creates no folders; the bundle.json writes above have already made
        // both.
        File.WriteAllBytes(Path.Combine(src, "sound", "background", "bgm1.wav"), Wav());
        File.WriteAllBytes(Path.Combine(src, "sound", "background", "bgm2.wav"), Wav());
        File.WriteAllBytes(Path.Combine(src, "sound", "fight", "hit.wav"), Wav());
        world = ClientWorld.Over(ClientWorld.Pack(src, Path.Combine(folder, "packed")));
        AppConst.Configure(world.Settings);
        ClientContent.RegisterImporters();
        _ = new Entity("GameManager");
        var facade = AppFacade.Instance;
        facade.AddManager<ResourceManager>(ManagerName.Resource);
        facade.AddManager<SoundManager>(ManagerName.Sound);
        sound = facade.GetManager<SoundManager>(ManagerName.Sound)!;
        var resources = facade.GetManager<ResourceManager>(ManagerName.Resource)!;
        world.Run.Step();
        // The manifest loads as a task that moves on only while the world steps, so it is finished
        // here, before a test asks for a clip.
        var manifest = resources.StartTask(resources.LoadAssetBundleManifest());
        world.StepUntil(() => manifest.IsDone, "the manifest");
        Client.LuaExports.Register(lua);
        lua.SetGlobal("sound", sound);
    }

    /// <summary>
    /// The folder goes last, because the world works on the packed files inside it.
    /// </summary>
    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Music_switched_off_sets_the_track_silently_and_a_resume_plays_it()
    {
        world.Runtime.Settings().SetInt("qorv_BackSound", 0);
        world.Runtime.Settings().SetFloat("qorv_BackSoundVolume", 0.5f);
        lua.DoString("sound:PlayBacksound('bgm1', true)");
        // Waits for the clip, not for playback, which never starts while the switch is 0. The clip
        // is still set, so switching music on can play it at once.
        world.StepUntil(() => sound.audio!.Clip is not null, "the track");
        Assert.False(sound.audio!.IsPlaying);
        Assert.Equal(0.5f, sound.audio.Volume);
        Assert.True(sound.audio.Loop);

        lua.DoString("sound:IsCanPlayBacksound(1)");
        Assert.True(sound.audio.IsPlaying);
        lua.DoString("sound:SetBacksoundVolume(0.25)");
        Assert.Equal(0.25f, sound.audio.Volume);
        // Switching off stops playback but keeps the clip, whereas PlayBacksound with false also
        // clears it.
        lua.DoString("sound:IsCanPlayBacksound(0)");
        Assert.False(sound.audio.IsPlaying);
        Assert.NotNull(sound.audio.Clip);
    }

    [Fact]
    public void A_name_that_holds_the_current_tracks_keeps_it_and_false_always_stops()
    {
        sound.PlayBacksound("bgm1", true);
        world.StepUntil(() => sound.audio!.IsPlaying, "the track");
        var clip = sound.audio!.Clip;
        // "bgm10" contains "bgm1", the name of the current track, so the request counts as already
        // served. The content has no such file, and the steps leave time for a wrong change to
        // show.
        sound.PlayBacksound("bgm10", true);
        world.Run.Step(5);
        Assert.Same(clip, sound.audio.Clip);
        Assert.True(sound.audio.IsPlaying);

        sound.PlayBacksound("other", false);
        Assert.Null(sound.audio.Clip);
        Assert.False(sound.audio.IsPlaying);
        // Without a clip the new volume is not applied, and the source stays at 1.
        sound.SetBacksoundVolume(0.1f);
        Assert.Equal(1f, sound.audio.Volume);
    }

    [Fact]
    public void One_shots_are_cached_and_gated_by_their_switch()
    {
        var voices = AudioSystem.Of(world.Runtime);
        lua.DoString("sound:PlayFightAudioClip('fight/', 'hit')");
        world.StepUntil(() => sound.Get("hit") is not null, "the clip");
        Assert.Equal(1, voices.VoiceCount);
        lua.DoString("sound:PlayFightAudioClip('fight/', 'hit')");
        // The clip is cached under "hit" by now, so the second voice starts within the call,
        // without a step.
        Assert.Equal(2, voices.VoiceCount);
        lua.DoString("sound:PlaySoundEffect(false)");
        Assert.False(Morvane.Actions.Globals.Instance.bCanPlaySoundEffect);

        world.Runtime.Settings().SetInt("qorv_Sound", 2);
        // Neither the name nor the clip overload adds a voice now. The NPC call below follows its
        // own setting and still raises the count from 2 to 3.
        sound.PlayFightAudioClip("fight/", "hit");
        sound.PlayFightAudioClip(sound.Get("hit"));
        Assert.Equal(2, voices.VoiceCount);
        world.Runtime.Settings().SetInt("qorv_NpcSound", 1);
        lua.DoString("sound:PlayNpcAudioClip('fight/', 'hit')");
        Assert.Equal(3, voices.VoiceCount);
    }

    /// <summary>
    /// Builds a tenth of a second of 16-bit mono sound: 800 samples, so 1600 data bytes, a RIFF
    /// size of 1636 and 16000 bytes per second. BinaryWriter writes little-endian numbers, as the
    /// format requires.
    /// </summary>
    private static byte[] Wav()
    {
        const int Rate = 8000;
        var samples = new short[Rate / 10];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)(Math.Sin(i * 0.3) * 8000);
        }

        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
        {
            w.Write(s);
        }

        w.Flush();
        return m.ToArray();
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
