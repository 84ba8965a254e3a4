namespace Morvane.Desktop.Tour;

/// <summary>
/// Reads the sample server's log as it grows and counts what it says each session received, so that a step can
/// check what reached the server and not only what the client shows.
/// </summary>
internal sealed class ServerLog(string path)
{
    private const string Received = ": received ";

    private readonly Dictionary<(int Session, int Id), int> counts = [];
    private long offset;
    private string partial = "";

    /// <summary>No log was named: the steps check only the client.</summary>
    public bool Missing => path.Length == 0 || !File.Exists(path);

    public string Path => path;

    /// <summary>The session that logged in last: the tour's own client.</summary>
    public int Session { get; private set; }

    /// <summary>How many messages of <paramref name="id"/> the tour's session has sent so far.</summary>
    public int Count(int id)
    {
        Poll();
        return counts.GetValueOrDefault((Session, id));
    }

    private void Poll()
    {
        if (Missing)
        {
            return;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length < offset)
        {
            // The log began again: a new server.
            offset = 0;
            counts.Clear();
        }

        stream.Seek(offset, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        var text = partial + reader.ReadToEnd();
        offset = stream.Position;
        var end = text.LastIndexOf('\n');
        partial = end < 0 ? text : text[(end + 1)..];
        if (end < 0)
        {
            return;
        }

        foreach (var line in text[..end].Split('\n'))
        {
            Take(line.TrimEnd('\r'));
        }
    }

    // "session N: received ID"
    private void Take(string line)
    {
        const string Head = "session ";
        var mark = line.IndexOf(Received, StringComparison.Ordinal);
        if (!line.StartsWith(Head, StringComparison.Ordinal) || mark < 0 ||
            !int.TryParse(line.AsSpan(Head.Length, mark - Head.Length), out var session) ||
            !int.TryParse(line.AsSpan(mark + Received.Length), out var id))
        {
            return;
        }

        counts[(session, id)] = counts.GetValueOrDefault((session, id)) + 1;
        if (id == LoginMessage)
        {
            Session = session;
        }
    }

    private const int LoginMessage = 1001;
}
