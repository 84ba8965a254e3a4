/*
 * Sends the client's automatic pick-up requests to a sample server on loopback and checks which
 * item uids they name. The server's handler decodes each request into a queue, and the test steps
 * the client and reads from that queue. The constructor starts the server before its port is read,
 * and connects before the main player is built.
 */
using System.Collections.Concurrent;
using Morvane.Core;
using Morvane.Net;
using Morvane.Net.Scene;
using Morvane.Objects;
using Morvane.Sample.Server;

namespace Morvane.Client.Tests.Objects;

/// <summary>The automatic pick-up request, sent to the sample's game server over loopback.</summary>
public sealed class PickUpTests : IDisposable
{
    private readonly GameServer server = new(log: _ => { });
    /// <summary>
    /// The handler fills this outside the client's stepped frames while the test reads it, hence a
    /// concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<List<long>> requests = new();
    private readonly ObjectWorld w;

    public PickUpTests()
    {
        server.Handlers.Register((int)MessageType.CS_ITEM_GET_TYPE,
            (_, body) => requests.Enqueue([.. ProtobufSerilizer.DeSerialize<CSItemGet>(body.ReadBytesInPb())!.ItemId]));
        server.Start();
        w = new ObjectWorld();

        // The sample's scripts log in once connected; here the connection carries only what the registry sends.
        ObjectWorld.Lua.DoString("function Network.OnSocket(id, buffer) end");
        AppConst.SocketAddress = "127.0.0.1";
        AppConst.SocketPort = server.Port;
        var network = LuaHelper.GetNetManager()!;
        network.SendConnect();
        w.World.StepUntil(network.IsConnect, "the connection");
        w.EnterScene();
        w.MainPlayer();
    }

    public void Dispose()
    {
        w.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private ObjectManager Objects => w.Objects;

    private List<long> NextRequest()
    {
        w.World.StepUntil(() => !requests.IsEmpty, "a pick-up request");
        requests.TryDequeue(out var uids);
        return uids!;
    }

    [Fact]
    public void Each_period_asks_for_the_items_in_reach_up_to_the_configured_count()
    {
        for (var uid = 41L; uid <= 47; uid++)
        {
            // Seven shown items lie 0 to 2.4 units from the player, more than the five a request
            // may name. Item 48 is too far away and 49 is hidden.
            w.Item(uid, 900, active: true).Transform.Position = new Vector3((uid - 41) * 0.4f, 0, 0);
        }

        w.Item(48, 900, active: true).Transform.Position = new Vector3(8, 0, 0);
        w.Item(49, 900, active: false).Transform.Position = new Vector3(0.2f, 0, 0);
        var first = NextRequest();
        Assert.Equal(5, first.Count);
        Assert.All(first, uid => Assert.InRange(uid, 41L, 47L));
        Assert.Equal(5, first.Distinct().Count());

        // With a count of 0 one item is still asked for; while wed, none.
        Objects.getItemCount = 0;
        // Requests made under the old count may still arrive, so a period passes and the queue is
        // emptied before the next one is judged.
        w.World.Run.StepSeconds(1.1f);
        while (requests.TryDequeue(out var latest))
        {
            first = latest;
        }

        Assert.Single(NextRequest());
        Objects.mainPlayerData.baseData.showData.weddingStatus = 1;
        w.World.Run.StepSeconds(0.5f);
        requests.Clear();
        w.World.Run.StepSeconds(2.5f);
        // Stepping drives only the client; the pause gives the server real time to handle anything
        // sent meanwhile.
        Thread.Sleep(200);
        w.World.Run.Step(5);
        Assert.Empty(requests);
    }
}
