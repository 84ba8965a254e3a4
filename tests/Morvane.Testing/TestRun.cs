using Xunit;

namespace Morvane.Testing;

/// <summary>A fresh engine run on a manual clock, stepped frame by frame by the test.</summary>
public sealed class TestRun : IDisposable
{
    public TestRun(RuntimeOptions? options = null, float frameSeconds = 1f / 30f)
    {
        Clock = new ManualClock();
        FrameSeconds = frameSeconds;
        Folder = Directory.CreateTempSubdirectory("morvane-test-").FullName;
        Runtime = new Runtime((options ?? new RuntimeOptions
        {
            StreamingAssetsPath = Path.Combine(Folder, "StreamingAssets"),
            PersistentDataPath = Path.Combine(Folder, "persistent"),
            TemporaryCachePath = Path.Combine(Folder, "cache"),
        }) with
        { Clock = Clock });
        Runtime.Log.Written += line =>
        {
            lock (Lines)
            {
                Lines.Add(line);
            }
        };
    }

    public Runtime Runtime { get; }

    public ManualClock Clock { get; }

    public float FrameSeconds { get; }

    /// <summary>A temporary folder of the test's own, removed at the end.</summary>
    public string Folder { get; }

    public List<LogLine> Lines { get; } = [];

    public IEnumerable<LogLine> Errors
    {
        get
        {
            lock (Lines)
            {
                return Lines.Where(l => l.Level == LogLevel.Error).ToArray();
            }
        }
    }

    /// <summary>Advances the clock by one frame's time and runs the frame, <paramref name="frames"/> times.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Runtime.Frame();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Step();

            // Work off the main thread gets a moment to finish before the next frame.
            if (i % 10 == 9)
            {
                Thread.Sleep(1);
            }
        }

        Assert.Fail($"Not reached within {maxFrames} frames: {what ?? "condition"}");
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
