using Morvane.Core;
using Morvane.Tools.Packing;

namespace Morvane.Client.Tests.Core;

/// <summary>
/// A packed content folder and a client run over it, stepped by a manual clock: the sample's content or a copy of it
/// with files changed, so that a test can play an older install against a newer server.
/// </summary>
internal sealed class ClientWorld : IDisposable
{
    private static readonly Lock PackGate = new();

    private static readonly Lazy<string> Sample = new(MakeSample);

    /// <summary>A copy of the sample's content with its generated art made, shared by the tests of this run.</summary>
    public static string SampleContent => Sample.Value;

    // Content finds its component classes by scanning the loaded assemblies, a scan that is not safe to run from two
    // threads at once: load the client's assembly and scan once, here, before any test reads content.
    static ClientWorld()
    {
        ClientContent.RegisterComponents();
        _ = Engine.Assets.Content.ComponentTypes.Find(nameof(Main));
    }

    private ClientWorld(TestRun run, ClientSettings settings)
    {
        Run = run;
        Settings = settings;
    }

    public TestRun Run { get; }

    public ClientSettings Settings { get; }

    public Runtime Runtime => Run.Runtime;

    private static readonly Lazy<string> PackedSample = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "morvane-packed-sample-" + Environment.ProcessId);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return Pack(SampleContent, folder, reuse: false);
    });

    /// <summary>
    /// Packs <paramref name="source"/> into <paramref name="output"/>. The sample itself is packed once per test run
    /// (baking its navigation mesh takes seconds) and copied, since tests write into their packed folder.
    /// </summary>
    public static string Pack(string source, string output, bool reuse = true)
    {
        if (reuse && source == SampleContent)
        {
            Copy(PackedSample.Value, output);
            return output;
        }

        lock (PackGate)
        {
            new Packer(source, output).Pack();
        }

        return output;
    }

    /// <summary>Copies the sample's content and applies <paramref name="change"/> to the copy.</summary>
    public static string CopySample(string folder, Action<string>? change = null)
    {
        Copy(SampleContent, folder);
        change?.Invoke(folder);
        return folder;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The sample's sources copied, and the art program run over the copy, as the launcher does before packing.</summary>
    private static string MakeSample()
    {
        var folder = Path.Combine(Path.GetTempPath(), "morvane-sample-" + Environment.ProcessId);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Copy(Path.Combine(RepositoryRoot(), "sample", "content"), folder);
        var art = Path.Combine(AppContext.BaseDirectory, "Morvane.Sample.Art.dll");
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", [art, folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "The art program failed: " + errors);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    }

    /// <summary>A run over a packed folder (its "StreamingAssets" is installed where the run reads it).</summary>
    public static ClientWorld Over(string packed, PlatformKind platform = PlatformKind.Desktop, string updateHost = "127.0.0.1:9",
        bool updateMode = false, string gameServer = "", string? persistentData = null)
    {
        var options = OptionsFor(packed, platform);
        var run = new TestRun(persistentData is null ? options : options with { PersistentDataPath = persistentData });
        var settings = new ClientSettings
        {
            StreamingAssets = Path.Combine(packed, Packer.ContentFolder),
            Builtin = Path.Combine(packed, Packer.BuiltinFolder),
            PersistentData = run.Runtime.Options.PersistentDataPath,
            Platform = platform,
            UpdateHost = updateHost,
            UpdateMode = updateMode,
            Splash = false,
            GameServer = gameServer,
        };
        return new ClientWorld(run, settings);
    }

    /// <summary>The least wall-clock time a wait is given, whatever its frames.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public void Boot() => ClientBoot.Start(Runtime, Settings);

    /// <summary>
    /// Steps frames until the condition holds, giving work off the main thread (sockets, files) time between them. The
    /// bound is in frames, but never shorter than <see cref="Patience"/>, so that a loaded machine that starves that
    /// work does not fail a wait which only needed longer.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int frames = 3000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; !condition() && (i < frames || watch.Elapsed < Patience); i++)
        {
            Run.Step();
            Thread.Sleep(1);
        }

        if (condition())
        {
            return;
        }

        // Lines are written from other threads too.
        string lines;
        lock (Run.Lines)
        {
            lines = string.Join("\n", Run.Lines.Select(l => l.Text));
        }

        Assert.Fail("Not reached: " + what + "\n" + lines);
    }

    /// <summary>Whether the sample's scripts have put up the login screen.</summary>
    public bool LoginShown =>
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.State?.Get<bool>("Game.loginShown") == true;

    public void Dispose() => Run.Dispose();

    private static RuntimeOptions OptionsFor(string packed, PlatformKind platform)
    {
        var temp = Directory.CreateTempSubdirectory("morvane-client-").FullName;
        return new RuntimeOptions
        {
            Platform = platform,
            StreamingAssetsPath = Path.Combine(packed, Packer.ContentFolder),
            PersistentDataPath = Path.Combine(temp, "persistent"),
            TemporaryCachePath = Path.Combine(temp, "cache"),
        };
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Morvane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository.");
    }
}
