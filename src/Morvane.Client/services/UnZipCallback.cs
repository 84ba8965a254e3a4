using ICSharpCode.SharpZipLib.Zip;

namespace Morvane.Services;

/// <summary>The progress of one unzip: made on the main thread, written on the unzipping thread.</summary>
public sealed class UnZipCallback
{
    private long curSize;

    public UnZipCallback(string path)
    {
        Path = path;
        FileSize = new FileInfo(path).Length;
    }

    public string Path { get; }

    /// <summary>Sum of the compressed sizes of the file entries written so far.</summary>
    public long CurSize
    {
        get => Interlocked.Read(ref curSize);
        set => Interlocked.Exchange(ref curSize, value);
    }

    public long FileSize { get; }

    public Action<ZipEntry, UnZipCallback>? OnPreUnZipCallback { get; set; }

    public Action<ZipEntry, UnZipCallback>? OnPostUnZipCallback { get; set; }

    public Action<bool, UnZipCallback>? OnFinishedCallback { get; set; }

    public bool OnPreUnzip(ZipEntry entry)
    {
        OnPreUnZipCallback?.Invoke(entry, this);
        return true;
    }

    public void OnPostUnzip(ZipEntry entry)
    {
        Interlocked.Add(ref curSize, entry.CompressedSize);
        OnPostUnZipCallback?.Invoke(entry, this);
    }

    public void OnFinished(bool result) => OnFinishedCallback?.Invoke(result, this);
}

/// <summary>The job of the unzipping thread.</summary>
public sealed record FileChangeInfo(string FilePath, string OutPath, UnZipCallback UnzipCallback);
