/*
 * Tests the queue that carries socket events to the thread that drains it: order, events added
 * during a drain, a handler that throws, and several threads posting at once.
 */
using Morvane.Net;

namespace Morvane.Client.Tests.Net;

public class ReceiveQueueTests
{
    [Fact]
    public void Drains_in_order_with_what_handlers_add_after_what_was_queued()
    {
        var queue = new ReceiveQueue();
        queue.AddEvent(1, new ByteBuffer());
        queue.AddEvent(2, new ByteBuffer());
        var seen = new List<int>();
        queue.Drain((id, _) =>
        {
            seen.Add(id);
            if (id == 1)
            {
                // Added in the middle of the drain, 3 must be handled by that same call, and after
                // 2, which was already waiting.
                queue.AddEvent(3, new ByteBuffer());
            }
        });

        Assert.Equal([1, 2, 3], seen);
        Assert.False(queue.TryTake(out _, out _));
    }

    [Fact]
    public void A_failing_event_is_dropped_and_the_rest_are_handled()
    {
        using var run = new Runtime();
        var queue = new ReceiveQueue();
        foreach (var id in new[] { 1, 2, 3 })
        {
            queue.AddEvent(id, new ByteBuffer());
        }

        var seen = new List<int>();
        queue.Drain((id, _) =>
        {
            seen.Add(id);
            if (id == 2)
            {
                // The id is noted before the throw, so seen shows that 2 was handed over once and
                // not tried again.
                throw new InvalidDataException("bad");
            }
        });

        Assert.Equal([1, 2, 3], seen);
        Assert.Single(run.Log.Recent, l => l.Level == LogLevel.Error && l.Stack is not null);
    }

    [Fact]
    public void Events_from_many_threads_all_arrive_each_thread_in_its_order()
    {
        var queue = new ReceiveQueue();
        const int threads = 4;
        const int each = 20000;
        var last = new int[threads];
        // Starting at -1 makes index 0 the first one expected from each thread.
        Array.Fill(last, -1);
        var taken = 0;
        var posting = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < each; i++)
            {
                queue.AddEvent(t * each + i, new ByteBuffer());
            }
        })).ToArray();

        void Check(int id, ByteBuffer _)
        {
            // An id holds its thread and its place: 40007 divided by 20000 gives thread 2, index
            // 7. Should Drain swallow a failed assertion as it does other exceptions, taken is not
            // raised and the final total falls short.
            var (thread, index) = Math.DivRem(id, each);
            Assert.Equal(last[thread] + 1, index);
            last[thread] = index;
            taken++;
        }

        while (!Task.WhenAll(posting).IsCompleted)
        {
            queue.Drain(Check);
        }

        // Events posted after the loop's last drain are still queued once all the tasks have
        // ended; this call collects them.
        queue.Drain(Check);
        Assert.Equal(threads * each, taken);
    }
}
