namespace Morvane.Engine.Web;

/// <summary>
/// Where a body goes: memory, or a file written beside its target and renamed into place only when the
/// whole body has arrived, so that a failed transfer never leaves anything under the target's name.
/// </summary>
internal sealed class BodySink : IAsyncDisposable
{
    /// <summary>The suffix of a download's file while it is being written.</summary>
    public const string PartSuffix = ".part";

    private const int LargestPresize = 16 << 20;

    private readonly string? target;
    private readonly string? beside;
    private Stream? stream;

    private BodySink(string? target)
    {
        this.target = target;
        beside = target is null ? null : target + PartSuffix;
    }

    public static BodySink InMemory() => new(null);

    public static BodySink IntoFile(string target) => new(Path.GetFullPath(target));

    public Stream Open(long size)
    {
        if (beside is null)
        {
            stream = new MemoryStream(size is > 0 and <= LargestPresize ? (int)size : 0);
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(beside)!);
            stream = new FileStream(beside, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
        }

        return stream;
    }

    /// <summary>Ends a body that arrived whole: the bytes of one in memory, or the file moved into place.</summary>
    public async Task<byte[]?> CommitAsync()
    {
        if (stream is MemoryStream memory)
        {
            return memory.ToArray();
        }

        if (stream is null)
        {
            throw new InvalidOperationException("The body was never opened.");
        }

        await stream.FlushAsync().ConfigureAwait(false);
        await stream.DisposeAsync().ConfigureAwait(false);
        stream = null;
        try
        {
            File.Move(beside!, target!, overwrite: true);
        }
        catch
        {
            Storage.AtomicFile.TryDelete(beside!);
            throw;
        }

        return null;
    }

    /// <summary>Throws away whatever a failed transfer wrote.</summary>
    public async ValueTask DisposeAsync()
    {
        if (stream is not null)
        {
            await stream.DisposeAsync().ConfigureAwait(false);
            stream = null;
            if (beside is not null)
            {
                Storage.AtomicFile.TryDelete(beside);
            }
        }
    }
}
