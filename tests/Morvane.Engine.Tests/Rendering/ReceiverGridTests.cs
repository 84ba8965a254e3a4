/*
 * Compares a grid's candidate lists with a brute-force intersection test over 303 receivers. The
 * grid is built once and queried with 200 volumes. A candidate need not touch the volume, so the
 * list is filtered before the comparison, but a receiver that does touch it and is left out fails
 * the test.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public sealed class ReceiverGridTests
{
    [Fact]
    public void A_volume_gets_every_receiver_it_may_touch_in_their_own_order_whatever_their_size()
    {
        var random = new Random(7);
        var receivers = new List<Bounds>
        {
            new(Vector3.Zero, new Vector3(500f, 1f, 500f)),
            new(Vector3.Zero, new Vector3(float.PositiveInfinity)),
            new(new Vector3(float.NaN), Vector3.One),
        };
        for (var i = 0; i < 300; i++)
        {
            receivers.Add(new Bounds(new Vector3(random.NextSingle() * 80f - 40f, 0f, random.NextSingle() * 80f - 40f), new Vector3(random.NextSingle() * 3f)));
        }

        var grid = new ReceiverGrid();
        grid.Build(receivers);
        // One list serves all 200 queries, so indices left over from an earlier volume would break
        // the order check.
        var candidates = new List<int>();
        for (var v = 0; v < 200; v++)
        {
            // Small volumes like a blob shadow's, and now and then one wider than the whole crowd.
            var size = v % 50 == 0 ? 200f : random.NextSingle() * 2f;
            var volume = new Bounds(new Vector3(random.NextSingle() * 90f - 45f, 0f, random.NextSingle() * 90f - 45f), new Vector3(size));
            grid.Candidates(volume, candidates);
            var touched = candidates.Where(i => volume.Intersects(receivers[i])).ToList();
            var expected = Enumerable.Range(0, receivers.Count).Where(i => volume.Intersects(receivers[i])).ToList();
            Assert.Equal(expected, touched);
            Assert.Equal(candidates.Order(), candidates);
        }
    }
}
