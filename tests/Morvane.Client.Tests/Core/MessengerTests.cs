/*
 * Pins down the rules of the static Messenger: listeners are kept by event name, called in the
 * order they were added, and must all share one signature under a name. The tests add, remove and
 * broadcast under short names and compare the calls made. The last one also guards the event names
 * and the defaults of a player data object.
 */
using Morvane.Core;

namespace Morvane.Client.Tests.Core;

public sealed class MessengerTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Listeners_run_in_order_twice_when_added_twice_and_a_removal_takes_one()
    {
        var calls = new List<int>();
        Callback<int> a = v => calls.Add(v);
        Callback<int> b = v => calls.Add(-v);
        Messenger.AddListener("E", a);
        Messenger.AddListener("E", b);
        Messenger.AddListener("E", a);
        Messenger.Broadcast("E", 1);
        Assert.Equal([1, -1, 1], calls);

        // Removal takes the latest of the two equal entries: a, b, a becomes a, b. Taking the
        // first would leave b, a and give -2, 2.
        Messenger.RemoveListener("E", a);
        calls.Clear();
        Messenger.Broadcast("E", 2);
        Assert.Equal([2, -2], calls);
    }

    [Fact]
    public void Signatures_are_checked_and_a_name_without_listeners_is_free_again()
    {
        Messenger.Broadcast("nobody");
        Callback<long> onLong = _ => { };
        Messenger.AddListener("E", onLong);
        // The name is held by a listener for long, so adding, broadcasting and removing with int
        // each throw instead of being ignored.
        var add = Assert.Throws<Messenger.ListenerException>(() => Messenger.AddListener<int>("E", _ => { }));
        Assert.Contains("Callback`1", add.Message, StringComparison.Ordinal);
        Assert.Throws<Messenger.BroadcastException>(() => Messenger.Broadcast("E", 1));
        Assert.Throws<Messenger.ListenerException>(() => Messenger.RemoveListener<int>("E", _ => { }));

        Messenger.RemoveListener("E", onLong);
        // Removing a listener that is already gone, or from a name never used, does nothing. With
        // the last listener removed the name takes a new signature, as the int listener below
        // shows.
        Messenger.RemoveListener("E", onLong);
        Messenger.RemoveListener("never", onLong);
        var got = 0;
        Messenger.AddListener<int>("E", v => got = v);
        Messenger.Broadcast("E", 7);
        Assert.Equal(7, got);
    }

    [Fact]
    public void A_listener_that_removes_itself_lets_the_others_of_that_broadcast_run()
    {
        var calls = new List<string>();
        Callback? self = null;
        self = () =>
        {
            calls.Add("self");
            // The removal happens in the middle of a broadcast. The other listener must still run
            // in that round, and only the next round goes without this one.
            Messenger.RemoveListener("E", self!);
        };
        Messenger.AddListener("E", self);
        Messenger.AddListener("E", () => calls.Add("other"));
        Messenger.Broadcast("E");
        Messenger.Broadcast("E");
        Assert.Equal(["self", "other", "other"], calls);
    }

    [Fact]
    public void The_player_removal_is_heard_under_its_own_spelling_only()
    {
        var heard = 0;
        Messenger.AddListener<long>(EventName.E_RemovePlayer, _ => heard++);
        // Just one of these two spellings is the value of the constant, so one call is counted.
        // Senders should use the constant rather than a literal.
        Messenger.Broadcast("E_RemovePlayer", 5L);
        Messenger.Broadcast("E_RemovPlayer", 5L);
        Assert.Equal(1, heard);
        // Counts the public fields of EventName, so adding or removing an event means changing
        // this number.
        Assert.Equal(78, typeof(EventName).GetFields().Length);
        var data = new E_PlayerData();
        Assert.False(data.showData.hpSpecified);
        // A new object has its showData but no buff list, so a reader must expect null there.
        Assert.Null(data.buffDataList);
    }
}
