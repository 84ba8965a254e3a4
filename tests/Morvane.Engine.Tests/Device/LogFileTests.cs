/*
 * Checks that a log mirrored to a file appends to what is already there and keeps lines whole when
 * several threads write at once. Four threads log 250 errors each, and the file is read back after
 * mirroring has stopped.
 */
namespace Morvane.Engine.Tests.Device;

public sealed class LogFileTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Lines_from_many_threads_reach_the_log_file_whole_and_appended()
    {
        var path = Path.Combine(run.Folder, "persistent", "logs", "client.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "[info] an earlier run\n");
        var log = run.Runtime.Log;
        log.MirrorTo(path);

        var writers = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                log.Error($"thread {t} line {i}");
            }
        })).ToList();
        writers.ForEach(w => w.Start());
        writers.ForEach(w => w.Join());
        // Comes after every writer has been joined, so no line is still on its way when mirroring
        // ends.
        log.MirrorTo(null);

        var lines = File.ReadAllLines(path);
        Assert.Equal("[info] an earlier run", lines[0]);
        // One earlier line plus 4 × 250 new ones; the distinct count below shows that none was
        // written twice in place of another.
        Assert.Equal(1001, lines.Length);
        Assert.All(lines.Skip(1), l => Assert.Matches(@"^\[error\] thread \d line \d+$", l));
        Assert.Equal(1000, lines.Skip(1).Distinct().Count());
    }
}
