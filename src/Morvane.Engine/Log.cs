using System.Collections.Concurrent;

namespace Morvane.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One written line of the engine's log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, string? Stack);

/// <summary>The engine's log: callable from any thread, optionally mirrored to a file.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly Lock gate = new();
    private readonly ConcurrentQueue<LogLine> recent = new();
    private StreamWriter? file;

    /// <summary>Raised on the writing thread for every line; handlers must be thread-safe.</summary>
    public event Action<LogLine>? Written;

    /// <summary>Whether lines also go to standard error; the desktop host turns it on.</summary>
    public bool Echo { get; set; }

    public int RecentCapacity { get; set; } = 500;

    public IEnumerable<LogLine> Recent => recent;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? $"{ex.GetType().Name}: {ex.Message}" : $"{context}: {ex.Message}", ex.ToString());

    public void Write(LogLevel level, string text, string? stack = null)
    {
        var line = new LogLine(level, text, stack);
        recent.Enqueue(line);
        while (recent.Count > RecentCapacity && recent.TryDequeue(out _))
        {
        }

        lock (gate)
        {
            if (Echo)
            {
                Console.Error.WriteLine(Format(line));
            }

            file?.WriteLine(Format(line));
        }

        Written?.Invoke(line);
    }

    /// <summary>Mirrors every later line to the file, appending; null stops mirroring.</summary>
    public void MirrorTo(string? path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            if (path is not null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
        }
    }

    public static string Format(LogLine line)
    {
        var tag = line.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        return line.Stack is null ? $"[{tag}] {line.Text}" : $"[{tag}] {line.Text}\n{line.Stack}";
    }

    public void Dispose() => MirrorTo(null);
}

/// <summary>The log of the engine run on this flow, or standard error when none runs.</summary>
public static class Log
{
    private static readonly EngineLog Fallback = new() { Echo = true };

    public static EngineLog Current => Runtime.CurrentOrNull?.Log ?? Fallback;

    public static void Info(string text) => Current.Info(text);

    public static void Warning(string text) => Current.Warning(text);

    public static void Error(string text) => Current.Error(text);

    public static void Exception(Exception ex, string? context = null) => Current.Exception(ex, context);
}
