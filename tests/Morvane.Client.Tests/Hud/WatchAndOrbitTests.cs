using Morvane.Actions;
using Morvane.Client.Tests.World;
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Ui.Widgets;

namespace Morvane.Client.Tests.Hud;

/// <summary>The frame-rate and ping watch against the sample server, and the free camera's orbit and zoom.</summary>
public sealed class WatchAndOrbitTests : IDisposable
{
    private readonly PlayedMap map = new();

    public void Dispose() => map.Dispose();

    private static JoyStick Stick => PlayedMap.View.Entity.GetComponent<JoyStick>()!;

    private static UiText Text(string name) => (UiText)PlayedMap.View.GetChild(name)!;

    private InputFeed Feed => map.Run.Runtime.Input().Feed;

    [Fact]
    public void The_frame_rate_and_the_servers_ping_answers_are_shown()
    {
        map.Road.World.StepUntil(() => Text("outTxt1").Text.Length > 0, "a ping answer");
        map.StepSeconds(1f);
        Assert.Equal("fps: 30.00", Text("outTxt0").Text);
        Assert.Equal(Colour.Green, Text("outTxt0").Colour);

        var shown = Text("outTxt1");
        Assert.Equal("ping: " + Stick.averagePing, shown.Text);
        Assert.InRange(Stick.averagePing, 1, 1000);
        Assert.Equal(Stick.averagePing >= 500 ? Colour.Red : Stick.averagePing < 200 ? Colour.Green : Colour.Yellow, shown.Colour);
    }

    [Fact]
    public void A_silent_server_is_reported_four_seconds_after_the_last_ping_and_no_further_ping_goes_out()
    {
        var pings = 0;
        map.Road.Server.Handlers.Register((int)Morvane.Net.Scene.MessageType.CS_PING_TYPE, (_, _) => Interlocked.Increment(ref pings));
        map.Road.World.StepUntil(() => Volatile.Read(ref pings) == 1, "a ping to the silent server");
        var sent = Stick.m_lastTimer_ping;
        map.Road.World.StepUntil(() => PlayedMap.Number("Network.silent") == 1, "the disconnect notice");
        Assert.InRange(map.Run.Runtime.Time.GameTime - sent, 3.9f, 4.1f);
        for (var i = 0; i < 150; i++)
        {
            map.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(1, Volatile.Read(ref pings));
        Assert.Equal(1.0, PlayedMap.Number("Network.silent"));

        // A scene load's end lets the next ping go.
        Messenger.Broadcast(EventName.E_LoadSceneEnd);
        map.Road.World.StepUntil(() => Volatile.Read(ref pings) == 2, "the next ping");
    }

    [Fact]
    public void An_answer_a_quarter_second_after_its_ping_shows_250_in_yellow()
    {
        map.Road.Server.Handlers.Register((int)Morvane.Net.Scene.MessageType.CS_PING_TYPE, (_, _) => { });

        // A ping of this test's own, sent in the next frame: one sent earlier may still be on its way.
        Stick.receivePing = true;
        Stick.m_lastTimer_ping = -Stick.m_updateInterval_ping * 2;
        map.Run.Step();
        Assert.False(Stick.receivePing);
        map.Run.Clock.Advance(0.25f);
        map.Run.Runtime.Frame();
        Messenger.Broadcast(EventName.E_ReceivePingPong);
        Assert.Equal((250, "ping: 250"), (Stick.averagePing, Text("outTxt1").Text));
        Assert.Equal(Colour.Yellow, Text("outTxt1").Colour);
        Assert.True(Stick.receivePing);
    }

    [Fact]
    public void Three_hundred_and_one_slow_samples_report_a_low_frame_rate_once_unless_the_quality_is_lowest()
    {
        var runtime = map.Run.Runtime;
        void SlowFrames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                map.Run.Clock.Advance(0.1f);
                runtime.Frame();
            }
        }

        runtime.Device().Quality.Level = 1;
        Stick.m_lowFpsCount = 0;
        Stick.m_normalFpsCount = 0;
        SlowFrames(300);
        Assert.Null(PlayedMap.Value("Network.lowFps"));
        SlowFrames(1);
        Assert.Equal(1.0, PlayedMap.Number("Network.lowFps"));
        Assert.Equal((0, 0), (Stick.m_lowFpsCount, Stick.m_normalFpsCount));
        Assert.Equal(Colour.Red, Text("outTxt0").Colour);
        Assert.Equal("fps: 10.00", Text("outTxt0").Text);

        runtime.Device().Quality.Level = 0;
        SlowFrames(400);
        Assert.Equal(1.0, PlayedMap.Number("Network.lowFps"));
        Assert.Equal("fps: 10.00", Text("outTxt0").Text);
    }

    [Fact]
    public void A_right_drag_orbits_the_free_camera_within_its_pitch_limits_at_the_zoomed_distance_and_stores_the_angles()
    {
        var camera = Camera.Main!;
        var follow = camera.GetComponent<MyCamera>()!;
        var middle = new Vector2(667, 420);

        // Locked, a drag changes nothing and stores nothing.
        SceneRoad.Scenes.SetLockCamera(true);
        Drag(middle, new Vector2(10, 0));
        Assert.False(Util.HasKey(CameraRotateAround.YawKey));
        SceneRoad.Scenes.SetLockCamera(false);

        // The wheel zooms the free camera; the orbit swings faster the farther it stands.
        Feed.ScrollWheel(new Vector2(0, 1));
        map.Step();
        Assert.Equal(10f, follow.Distance);
        var yaw = camera.Transform.EulerAngles.Y;
        Drag(middle, new Vector2(10, 0));
        Assert.Equal(yaw + 4f, camera.Transform.EulerAngles.Y, 2);
        Assert.Equal(camera.Transform.EulerAngles.Y, Util.GetFloat(CameraRotateAround.YawKey), 2);

        // Up lowers the pitch by 0.6° a step of one; far down stops at 55° and far up at 20°.
        var pitch = camera.Transform.EulerAngles.X;
        Drag(middle, new Vector2(0, 10));
        Assert.Equal(pitch - 0.6f, camera.Transform.EulerAngles.X, 2);
        Drag(middle, new Vector2(0, -2000));
        Assert.Equal(55f, camera.Transform.EulerAngles.X, 2);
        Drag(middle, new Vector2(0, 2000));
        Assert.Equal(20f, camera.Transform.EulerAngles.X, 2);
        Assert.Equal(20f, Util.GetFloat(CameraRotateAround.PitchKey), 2);

        // The camera sits at the orbit's radius from the player's lifted centre, and the follower keeps that view.
        map.Step(3);
        var centre = map.Player.Transform.Position + new Vector3(0, 1, 0);
        Assert.Equal(10f, Vector3.Distance(centre, camera.Transform.Position), 2);
        Assert.Equal(20f, camera.Transform.EulerAngles.X, 2);
    }

    /// <summary>Presses the right button, moves the pointer by <paramref name="by"/> screen points (y up) and lets go.</summary>
    private void Drag(Vector2 at, Vector2 by)
    {
        Feed.MoveMouse(at);
        map.Step();
        Feed.PressMouse(MouseButton.Right);
        map.Step();
        Feed.MoveMouse(at + by);
        map.Step();
        Feed.ReleaseMouse(MouseButton.Right);
        map.Step();
    }
}
