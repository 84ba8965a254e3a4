namespace Morvane.Engine.Web;

/// <summary>Cancels a transfer that has received nothing for a while; every arrival winds it up again.</summary>
internal sealed class StallWatch : IDisposable
{
    private readonly CancellationTokenSource stall;
    private readonly CancellationTokenSource linked;
    private readonly TimeSpan limit;

    public StallWatch(TimeSpan limit, TimeProvider time, CancellationToken abort)
    {
        this.limit = limit;
        stall = new CancellationTokenSource(limit, time);
        linked = CancellationTokenSource.CreateLinkedTokenSource(abort, stall.Token);
    }

    public CancellationToken Token => linked.Token;

    public bool Stalled => stall.IsCancellationRequested;

    public void Moved() => stall.CancelAfter(limit);

    public void Dispose()
    {
        linked.Dispose();
        stall.Dispose();
    }
}
