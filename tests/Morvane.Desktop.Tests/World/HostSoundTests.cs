/*
 * Opens a window run and checks its audio output, which is either absent, with exactly one log
 * line saying so, or a Raylib one with no such line, then plays a bundled clip through entities
 * and expects no errors.
 */
using Morvane.Desktop.Audio;
using Morvane.Engine.Audio;

namespace Morvane.Desktop.Tests.World;

[Collection(WindowCollection.Name)]
public sealed class HostSoundTests
{
    [WindowFact]
    public void The_window_plays_sound_on_the_device_or_says_once_that_it_is_silent_and_lets_go_when_closed()
    {
        using var w = new WindowRun();
        var sounds = AudioSystem.Of(w.Runtime);
        var silent = w.Run.Lines.Count(l => l.Text.StartsWith("No sound device", StringComparison.Ordinal));
        if (sounds.Output is null)
        {
            Assert.Equal(1, silent);
        }
        else
        {
            Assert.IsType<RaylibAudioOutput>(sounds.Output);
            Assert.Equal(0, silent);
        }

        // A packed sound placed in the world plays (or is skipped, silent) without an error either way.
        var ear = new Entity("Ear");
        ear.AddComponent<AudioListener>();
        var source = new Entity("Source").AddComponent<AudioSource>();
        var bundle = w.Runtime.Bundles().LoadFromFile(Path.Combine(PackedSample.Content, "sound/hit.unity3d"))!;
        source.Clip = bundle.LoadAsset<AudioClip>("hit");
        Assert.NotNull(source.Clip);
        source.Play();
        w.Capture("sound-window", frames: 3);
        Assert.Empty(w.Run.Errors);

        // Disposed by hand, ahead of the using at the end of scope, because the next assertion has
        // to see that closing the host drops the output.
        w.Host.Dispose();
        Assert.Null(sounds.Output);
    }
}
