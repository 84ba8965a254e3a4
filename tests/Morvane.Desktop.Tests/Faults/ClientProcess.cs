using System.Diagnostics;
using System.Text.Json;
using Morvane.Tools.Packing;

namespace Morvane.Desktop.Tests.Faults;

/// <summary>
/// The built desktop client as a process of its own: a copy of the program in a temporary folder with the
/// settings.json that the launcher would write, pointing at a content copy and a persistent folder of its own.
/// </summary>
internal sealed class ClientInstall : IDisposable
{
    public ClientInstall(string name)
    {
        Folder = Directory.CreateTempSubdirectory("morvane-fault-" + name + "-").FullName;
        App = Path.Combine(Folder, "app");
        FaultContent.Copy(ProgramFolder(), App);
        File.Delete(Path.Combine(App, "settings.json"));
        Content = Path.Combine(Folder, "content");
        FaultContent.Copy(FaultContent.Installed, Content);
        Persistent = Path.Combine(Folder, "persistent");
    }

    public string Folder { get; }

    public string App { get; }

    /// <summary>The installed content: "StreamingAssets" and "Builtin" below it.</summary>
    public string Content { get; }

    public string StreamingAssets => Path.Combine(Content, Packer.ContentFolder);

    public string Persistent { get; }

    /// <summary>The client's data folder on a phone, below the persistent folder.</summary>
    public string DataFolder => Path.Combine(Persistent, "qorv");

    /// <summary>Writes settings.json beside the program: the client's part and the host's.</summary>
    public void Configure(Dictionary<string, object> settings)
    {
        var all = new Dictionary<string, object>
        {
            ["streamingAssets"] = StreamingAssets,
            ["builtin"] = Path.Combine(Content, Packer.BuiltinFolder),
            ["persistentData"] = Persistent,
            ["splash"] = false,
            ["stopAtLogin"] = true,
        };
        foreach (var (key, value) in settings)
        {
            all[key] = value;
        }

        File.WriteAllText(Path.Combine(App, "settings.json"), JsonSerializer.Serialize(all));
    }

    public ClientProcess Start() => new(Path.Combine(App, "Morvane.Desktop.dll"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The desktop program's build output, beside the tests' own in the shared output tree.</summary>
    private static string ProgramFolder()
    {
        var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        var folder = Path.Combine(tests.Parent!.Parent!.FullName, "Morvane.Desktop", tests.Name);
        return File.Exists(Path.Combine(folder, "Morvane.Desktop.dll"))
            ? folder
            : throw new FileNotFoundException($"The desktop program is not built in {folder}; build the solution first.");
    }
}

/// <summary>One run of the client: its output lines as they come, the wait for one, a kill, the wait for its end.</summary>
internal sealed class ClientProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly List<TimeSpan> times = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public ClientProcess(string program)
    {
        process = new Process
        {
            // Line-buffered, so that the scripts' own lines (C's stdout) come as they are written, not at the end.
            StartInfo = new ProcessStartInfo("stdbuf", ["-oL", "dotnet", program])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            },
        };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Everything the process wrote so far, one line each.</summary>
    public string Output
    {
        get
        {
            lock (lines)
            {
                return string.Join("\n", lines);
            }
        }
    }

    /// <summary>Waits, bounded, for a line that contains <paramref name="text"/>; false when the process ended or time ran out first.</summary>
    public bool WaitFor(string text, TimeSpan within) => WaitUntil(() => Has(text), within);

    /// <summary>Waits, bounded, until <paramref name="condition"/> holds; false when the process ended or time ran out first.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan within)
    {
        var until = clock.Elapsed + within;
        while (clock.Elapsed < until)
        {
            if (condition())
            {
                return true;
            }

            if (process.HasExited)
            {
                // The last lines may still be on their way.
                process.WaitForExit();
                return condition();
            }

            Thread.Sleep(2);
        }

        return condition();
    }

    /// <summary>When the first line with <paramref name="text"/> came, after the start; none when it has not.</summary>
    public TimeSpan? At(string text)
    {
        lock (lines)
        {
            var i = lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
            return i < 0 ? null : times[i];
        }
    }

    public bool Has(string text)
    {
        lock (lines)
        {
            return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>Ends the process at once, as a power cut or the task manager would: no handler of it runs.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.WaitForExit();
    }

    /// <summary>Waits for the process to end by itself; false when it is still running after <paramref name="within"/>.</summary>
    public bool WaitForExit(TimeSpan within)
    {
        if (!process.WaitForExit(within))
        {
            return false;
        }

        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line);
            times.Add(clock.Elapsed);
        }
    }
}
