using System.Text;

namespace Morvane.Engine.Storage;

/// <summary>
/// Writes a file beside its place and renames it into place, so that a reader (or a process killed halfway)
/// sees either the old whole file or the new whole file, never a mixture.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the file being written beside its place.</summary>
    public const string WritingSuffix = ".writing";

    /// <summary>Writes through <paramref name="write"/>; if it throws, the file in place is left as it was.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var beside = full + WritingSuffix;
        try
        {
            using (var stream = new FileStream(beside, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                // The data must be on disk before the rename makes it the file in place.
                stream.Flush(flushToDisk: true);
            }

            File.Move(beside, full, overwrite: true);
        }
        catch
        {
            TryDelete(beside);
            throw;
        }
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes));
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
