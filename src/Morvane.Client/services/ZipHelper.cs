using ICSharpCode.SharpZipLib;
using ICSharpCode.SharpZipLib.Zip;

namespace Morvane.Services;

/// <summary>Unpacks a zip archive as a stream, entry by entry, in 1024-byte chunks.</summary>
public static class ZipHelper
{
    private const int ChunkSize = 1024;

    /// <summary>Why an unzip failed: the archive itself is damaged, or a file could not be written.</summary>
    public enum Failure
    {
        None,
        DamagedArchive,
        WriteFailed,
    }

    /// <summary>
    /// Starts the unzip on a thread of its own; the password is not carried into the job. <paramref name="ended"/>
    /// hears, on that thread after the finish hook, why it failed, if it did.
    /// </summary>
    public static Thread UnZipAsync(string FilePath, string OutPath, string password, UnZipCallback callback, Action<Failure>? ended = null)
    {
        var job = new FileChangeInfo(FilePath, OutPath, callback);
        var runtime = Runtime.Current;
        var thread = new Thread(() =>
        {
            runtime.MakeCurrent();
            UnZipFile(job.FilePath, job.OutPath, "", job.UnzipCallback, out var failure);
            ended?.Invoke(failure);
        })
        { IsBackground = true, Name = "Unzip" };
        thread.Start();
        return thread;
    }

    public static bool UnZipFile(string filePathName, string outputPath, string password, UnZipCallback? callback) =>
        UnZipFile(filePathName, outputPath, password, callback, out _);

    public static bool UnZipFile(string filePathName, string outputPath, string password, UnZipCallback? callback, out Failure failure)
    {
        failure = Failure.DamagedArchive;
        if (string.IsNullOrEmpty(filePathName) || string.IsNullOrEmpty(outputPath))
        {
            callback?.OnFinished(false);
            return false;
        }

        try
        {
            using var stream = File.OpenRead(filePathName);
            return UnZipFile(stream, outputPath, password, callback, out failure);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ZipException)
        {
            Log.Error(ex.Message);
            failure = Failure.DamagedArchive;
            callback?.OnFinished(false);
            return false;
        }
    }

    /// <summary>The entry loop; the finish hook runs exactly once.</summary>
    public static bool UnZipFile(Stream? inputStream, string outputPath, string password, UnZipCallback? callback, out Failure failure)
    {
        failure = Failure.DamagedArchive;
        if (inputStream is null || string.IsNullOrEmpty(outputPath))
        {
            callback?.OnFinished(false);
            return false;
        }

        Directory.CreateDirectory(outputPath);
        var root = Path.GetFullPath(outputPath);
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        try
        {
            using var reader = new ZipInputStream(inputStream);
            if (!string.IsNullOrEmpty(password))
            {
                reader.Password = password;
            }

            var buffer = new byte[ChunkSize];
            while (reader.GetNextEntry() is { } entry)
            {
                if (string.IsNullOrEmpty(entry.Name))
                {
                    continue;
                }

                callback?.OnPreUnzip(entry);
                var name = GetPath(entry.Name);
                if (name.StartsWith("Resources1", StringComparison.Ordinal) || name.StartsWith("Resources2", StringComparison.Ordinal) ||
                    name.StartsWith("Resources3", StringComparison.Ordinal))
                {
                    name = "Resources" + name[10..];
                }

                var target = Path.GetFullPath(Path.Combine(root, name));
                if (Path.IsPathRooted(name) || !(target + (entry.IsDirectory ? Path.DirectorySeparatorChar : "")).StartsWith(rootWithSeparator, StringComparison.Ordinal))
                {
                    Log.Error("refused an archive entry outside the output folder: " + entry.Name);
                    failure = Failure.WriteFailed;
                    callback?.OnFinished(false);
                    return false;
                }

                if (entry.IsDirectory)
                {
                    Directory.CreateDirectory(target);
                    continue;
                }

                if (!WriteEntry(reader, entry, target, buffer))
                {
                    failure = Failure.WriteFailed;
                    callback?.OnFinished(false);
                    return false;
                }

                callback?.OnPostUnzip(entry);
            }
        }
        catch (Exception ex) when (ex is SharpZipBaseException or EndOfStreamException or InvalidDataException or IOException)
        {
            Log.Error(ex.Message);
            failure = Failure.DamagedArchive;
            callback?.OnFinished(false);
            return false;
        }

        failure = Failure.None;
        callback?.OnFinished(true);
        return true;
    }

    public static string GetPath(string path) => path.Replace('\\', '/');

    /// <summary>
    /// Writes one file entry, its folders made first, beside its place and renames it in: a process killed halfway
    /// leaves the old file whole, never half of the new one, and a file held open (a loaded bundle) is replaced all
    /// the same. False when the file cannot be written.
    /// </summary>
    private static bool WriteEntry(ZipInputStream reader, ZipEntry entry, string target, byte[] buffer)
    {
        var beside = target + Engine.Storage.AtomicFile.WritingSuffix;
        FileStream file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            file = File.Create(beside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex.Message);
            return false;
        }

        var placed = false;
        try
        {
            using (file)
            {
                int read;
                while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
                {
                    try
                    {
                        file.Write(buffer, 0, read);
                    }
                    catch (IOException ex)
                    {
                        Log.Error(ex.Message);
                        return false;
                    }
                }

                // A stored entry of an archive cut short ends early without a complaint from the reader.
                if (entry.Size >= 0 && file.Length != entry.Size)
                {
                    throw new InvalidDataException($"The archive ends inside '{entry.Name}'.");
                }
            }

            // The archive's own failures (a damaged stream) pass on to the entry loop; only the move's are caught here.
            placed = Place(beside, target);
            return placed;
        }
        finally
        {
            if (!placed)
            {
                TryDelete(beside);
            }
        }
    }

    private static bool Place(string beside, string target)
    {
        try
        {
            File.Move(beside, target, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex.Message);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} cannot be deleted: {ex.Message}");
        }
    }
}
