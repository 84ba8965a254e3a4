/*
 * Checks MyCamera in three situations: settling behind a target while locked, giving up and
 * regaining its view around a story, and zooming by wheel in free mode. Camera builds the tagged
 * main camera aimed at a target. The tests then step the run or broadcast events and read the
 * camera's position, distance and target.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;

namespace Morvane.Client.Tests.Actions;

public sealed class FollowCameraTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.05f);

    public void Dispose() => run.Dispose();

    private static MyCamera Camera(Entity target)
    {
        var e = new Entity("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        e.AddComponent<Camera>();
        var c = e.AddComponent<MyCamera>();
        c.target = target;
        c.TargetOffset = new Vector3(0, 1, 0);
        return c;
    }

    [Fact]
    public void The_locked_camera_settles_behind_and_above_its_target_and_a_push_stays_in_range()
    {
        var c = Camera(new Entity("hero"));
        run.Step(200);
        // The target point is 1 above the hero, so the camera stands 3.536 above and 3.536 behind
        // it: a distance of 5 at 45 degrees. The 200 frames give it ten seconds to settle.
        Assert.True(Vector3.Distance(new Vector3(0, 4.536f, -3.536f), c.Transform.Position) < 0.01f, c.Transform.Position.ToString());

        c.moveNearSpeed = 10f;
        run.StepSeconds(0.5f);
        c.moveNearSpeed = 0f;
        // Half a second of pushing must end exactly on the lower bound, not beyond it.
        Assert.Equal(MyCamera.MinDistance, c.Distance);
    }

    [Fact]
    public void A_story_saves_the_view_and_its_end_restores_it_and_an_unpaired_end_is_ignored()
    {
        var hero = new Entity("hero");
        var c = Camera(hero);
        run.Step(10);
        // No story has started, so there is no saved view and the target must stay.
        Messenger.Broadcast(EventName.E_EndStory);
        Assert.Same(hero, c.target);

        var saved = c.Transform.Position;
        Messenger.Broadcast(EventName.E_StartStory, 1);
        Assert.Null(c.target);
        c.Transform.Position = new Vector3(50, 50, 50);
        run.Step(5);
        // Without a target the camera no longer follows, so a story can place it freely.
        Assert.Equal(new Vector3(50, 50, 50), c.Transform.Position);
        Messenger.Broadcast(EventName.E_EndStory);
        Assert.Same(hero, c.target);
        Assert.Equal(saved, c.Transform.Position);
        Assert.Equal(60f, c.GetComponent<Camera>()!.FieldOfView);
    }

    [Fact]
    public void In_free_mode_the_wheel_zooms_between_eight_and_fifteen()
    {
        Globals.Instance.bLockCamera = false;
        var c = Camera(new Entity("hero"));
        c.Distance = 10f;
        var hidden = 0;
        Messenger.AddListener(EventName.E_HideAllUI, () => hidden++);
        for (var i = 0; i < 5; i++)
        {
            run.Runtime.Input().Feed.ScrollWheel(new Vector2(0, 1));
            run.Step();
        }

        // Five notches from 10 must stop at MinZoom, and each one also broadcasts E_HideAllUI,
        // even at the limit.
        Assert.Equal(MyCamera.MinZoom, c.Distance);
        Assert.Equal(5, hidden);
    }
}
