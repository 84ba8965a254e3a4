/*
 * Checks how messages sent through AppFacade reach commands and views, how managers are registered
 * and found, and how static state belongs to a run. Views and commands are registered by name with
 * MController, and the facade then sends by that name. Recorder and Probe stand at the receiving
 * ends and note what arrived. MController, AppFacade and AppConst are reached statically and
 * follow the current run, so each test makes a run first.
 */
using Morvane.Core;

namespace Morvane.Client.Tests.Core;

public sealed class FacadeTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_command_takes_its_message_from_views_and_a_name_with_neither_does_nothing()
    {
        var view = new Recorder();
        var controller = MController.Instance;
        // Name A has both a view and a command, B only a view and C neither. A reaches the command
        // alone, which is why the view records just B.
        controller.RegisterViewCommand(view, ["A", "B"]);
        var executed = new List<string>();
        controller.RegisterCommand("A", () => new Probe(executed));

        AppFacade.Instance.SendMessageCommand("A", 1);
        AppFacade.Instance.SendMessageCommand("B", 2);
        AppFacade.Instance.SendMessageCommand("C", 3);
        Assert.Equal(["A"], executed);
        Assert.Equal(["B"], view.Names);
    }

    [Fact]
    public void A_view_holds_a_name_once_and_keeps_its_place_after_unsubscribing()
    {
        var first = new Recorder();
        var second = new Recorder();
        var order = new List<Recorder>();
        first.Seen = order.Add;
        second.Seen = order.Add;
        var controller = MController.Instance;
        controller.RegisterViewCommand(first, ["X"]);
        // The repeated registration must not make the view hear the message twice.
        controller.RegisterViewCommand(first, ["X"]);
        controller.RegisterViewCommand(second, ["X"]);
        AppFacade.Instance.SendMessageCommand("X");
        Assert.Equal([first, second], order);

        controller.RemoveViewCommand(first, ["X"]);
        AppFacade.Instance.SendMessageCommand("X");
        // The list was not cleared, so the first two entries come from the earlier send and only
        // the last from this one.
        Assert.Equal([first, second, second], order);

        controller.RegisterViewCommand(first, ["X"]);
        order.Clear();
        AppFacade.Instance.SendMessageCommand("X");
        // Subscribing again puts the first view back ahead of the second, not at the end.
        Assert.Equal([first, second], order);
    }

    [Fact]
    public void A_view_may_subscribe_and_send_from_inside_a_message()
    {
        var inner = new Recorder();
        var outer = new Recorder();
        // Registering and sending while a message is being delivered would fail if delivery were
        // looping over a collection that the registration changes.
        outer.Seen = _ =>
        {
            MController.Instance.RegisterViewCommand(inner, ["Inner"]);
            AppFacade.Instance.SendMessageCommand("Inner");
        };
        MController.Instance.RegisterViewCommand(outer, ["Outer"]);
        AppFacade.Instance.SendMessageCommand("Outer");
        Assert.Equal(["Inner"], inner.Names);
    }

    [Fact]
    public void Managers_are_found_by_registry_name_only_and_a_second_start_up_adds_nothing()
    {
        var host = new Entity("GameManager");
        var facade = AppFacade.Instance;
        // The first call adds the component yet returns null; only a repeated call returns the
        // manager. Code that needs it straight after adding must ask GetManager.
        Assert.Null(facade.AddManager<TimerManager>(ManagerName.Timer));
        Assert.NotNull(facade.AddManager<TimerManager>(ManagerName.Timer));
        Assert.Single(host.GetComponents<TimerManager>());
        // The registry name is "TimeManager", not the class name. An unknown name gives null, but
        // a known name asked for as the wrong type throws.
        Assert.NotNull(facade.GetManager<TimerManager>("TimeManager"));
        Assert.Null(facade.GetManager<TimerManager>("TimerManager"));
        Assert.Throws<InvalidCastException>(() => facade.GetManager<ThreadManager>("TimeManager"));

        Assert.True(facade.HasCommand(NotiConst.START_UP));
        facade.StartUp();
        // Start-up removes its own command once it has run, so the second call finds nothing to
        // execute and the component count stays the same.
        Assert.False(facade.HasCommand(NotiConst.START_UP));
        var count = host.Components.Count;
        facade.StartUp();
        Assert.Equal(count, host.Components.Count);
    }

    [Fact]
    public void Messages_print_their_three_lines()
    {
        Assert.Equal("Notification Name: StartUp\nBody:null\nType:null", new Message("StartUp", null).ToString());
        Assert.Equal("Notification Name: N\nBody:5\nType:t", new Message("N", 5) { Type = "t" }.ToString());
    }

    [Fact]
    public void A_new_run_is_a_clean_world()
    {
        AppConst.UserId = "1001";
        MController.Instance.RegisterCommand("Z", () => new object());
        // Creating a run makes it the current one, so the values set just above are no longer
        // visible.
        using var other = new TestRun();
        Assert.Equal("", AppConst.UserId);
        Assert.Equal(0, AppConst.SocketPort);
        Assert.Equal("", AppConst.SocketAddress);
        Assert.False(MController.Instance.HasCommand("Z"));
        Assert.Equal("qorv__3DCameraX", Util.GetKey("3DCameraX"));
        Assert.EndsWith("/old/android/StreamingAssets/", AppConst.WebUrl, StringComparison.Ordinal);
        // The first run kept its state while the other was current: its user id 1001 is back in
        // the key.
        run.Runtime.MakeCurrent();
        Assert.Equal("qorv_1001_3DCameraX", Util.GetKey("3DCameraX"));
    }

    private sealed class Recorder : IView
    {
        public List<string> Names { get; } = [];

        public Action<Recorder>? Seen { get; set; }

        /// <summary>
        /// The name is noted before Seen is called, so a callback that sends another message finds
        /// this one already recorded.
        /// </summary>
        public void OnMessage(IMessage message)
        {
            Names.Add(message.Name);
            Seen?.Invoke(this);
        }
    }

    /// <summary>
    /// Commands are created by the factory when needed, so the test keeps no instance and reads the
    /// result from the list it passed in.
    /// </summary>
    private sealed class Probe(List<string> executed) : ICommand
    {
        public void Execute(IMessage message) => executed.Add(message.Name);
    }
}
