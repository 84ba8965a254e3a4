/*
 * Checks how a log reader counts message numbers for the latest session while the file grows or is
 * rewritten under it. The same reader is asked again after each change to the file, so the counts
 * show what it keeps between calls.
 */
using Morvane.Desktop.Tour;

namespace Morvane.Desktop.Tests.Tour;

public sealed class ServerLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own file.
    /// </summary>
    private readonly string path = Path.Combine(Path.GetTempPath(), $"server-log-{Guid.NewGuid():N}.log");

    public void Dispose() => File.Delete(path);

    [Fact]
    public void Counts_the_last_logged_in_sessions_messages_as_the_log_grows_even_mid_line()
    {
        File.WriteAllText(path, "12345\nsession 1: received 1001\nsession 1: received 107\nsession 2: received 1001\nsession 2: rec");
        var log = new ServerLog(path);

        // Session 2 logged in last; its half-written line waits for its end.
        Assert.Equal((0, 2), (log.Count(107), log.Session));

        File.AppendAllText(path, "eived 107\nsession 1: received 107\nsession 2: none of 1 asked items can be picked up\nsession 2: received 107\n");
        // The joined line and the final one count; session 1's late 107 does not.
        Assert.Equal(2, log.Count(107));
        Assert.Equal(1, log.Count(1001));
    }

    [Fact]
    public void A_missing_or_restarted_log_counts_nothing_from_before()
    {
        Assert.Equal(0, new ServerLog(path).Count(107));
        Assert.True(new ServerLog("").Missing);

        File.WriteAllText(path, "session 1: received 1001\nsession 1: received 107\nsession 1: received 107\n");
        var log = new ServerLog(path);
        Assert.Equal(2, log.Count(107));

        // The shorter file stands for a restart: the two earlier 107s must be forgotten.
        File.WriteAllText(path, "session 1: received 1001\n");
        Assert.Equal(0, log.Count(107));
    }
}
