using Morvane.Engine.Audio;

namespace Morvane.Desktop.Audio;

/// <summary>Connects a run's sounds to the desktop's sound device, for as long as the run lasts.</summary>
public static class DesktopAudio
{
    /// <summary>Opens the device and plays the run's voices on it; without a device the run stays silent. The window's host calls it.</summary>
    public static RaylibAudioOutput? Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);

        // Once a run: the device opens once, and a second call gets the output already attached.
        if (AudioSystem.Of(runtime).Output is RaylibAudioOutput attached)
        {
            return attached;
        }

        var output = RaylibAudioOutput.Open(runtime.Log);
        if (output is null)
        {
            return null;
        }

        var audio = AudioSystem.Of(runtime);
        audio.Output = output;
        runtime.Quitting += () =>
        {
            audio.Output = null;
            output.Dispose();
        };
        return output;
    }
}
