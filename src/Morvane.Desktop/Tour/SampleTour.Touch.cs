using Morvane.Desktop.Window;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.Hud;

namespace Morvane.Desktop.Tour;

/// <summary>
/// The shorter tour of the phone kind. The window's pointer reaches the run as one finger there, so the same system
/// presses and drags (xdotool) arrive as touches and play the phone's branches: the stage without a mouse, the
/// stick's tracked finger, the one-finger camera turn. Each step checks that touches carried it and no mouse did.
/// </summary>
public sealed partial class SampleTour
{
    private readonly TouchWatch touches = new();

    /// <summary>Plays the touch steps; 0 when all of them were seen and nothing went wrong, else 1.</summary>
    public int PlayByTouch()
    {
        if (host.Runtime.Platform != PlatformKind.Android)
        {
            failures.Add("the touch tour needs the phone kind (\"platform\": \"Android\" in settings.json)");
            return Verdict(false);
        }

        ClearPictures();
        host.Runtime.AddSystem(FramePhase.Input, touches);
        try
        {
            return Verdict(
                ByTouch("the login button", LogInToMap1) &&
                WalkByTouchedStick() &&
                ByTouch("a tap on another player", SelectPlayer) &&
                ByTouch("the attack and skill buttons", ComboAndCast) && MonsterTargeted() &&
                Step("the first skill ready again", () => !SkillOneCooling()) &&
                ByTouch("the first skill's button", () => PressButtonUntil("btnSkill1", "the first skill's button cooling", SkillOneCooling)) &&
                Picture("cooling") &&
                TurnCameraByTouch());
        }
        finally
        {
            host.Runtime.RemoveSystem(FramePhase.Input, touches);
        }
    }

    /// <summary>Plays <paramref name="step"/> and checks that a finger came down and went up in it, and never a mouse.</summary>
    private bool ByTouch(string what, Func<bool> step)
    {
        var (began, ended) = (touches.Began, touches.Ended);
        if (!step())
        {
            return false;
        }

        if (touches.Began == began || touches.Ended == ended || touches.MouseFrames > 0)
        {
            failures.Add($"{what} did not come by touch ({touches.Began - began} touches began, {touches.Ended - ended} ended, " +
                         $"{touches.MouseFrames} frames saw a mouse)");
            return false;
        }

        Console.WriteLine($"tour: {what} by touch");
        return true;
    }

    /// <summary>Drags the stick's knob to the right by a finger: the stick tracks that finger and the hero walks.</summary>
    private bool WalkByTouchedStick()
    {
        if (MainView?.Entity.GetComponent<JoyStick>()?.joystick is not { bg: { } pad } stick)
        {
            failures.Add("the main view has no stick");
            return false;
        }

        touches.Stick = stick;
        var from = HeroAt;
        var moves = server.Count(MoveMessage);
        var middle = MiddleOf(pad);
        return ByTouch("the stick", () => Drag(middle, middle + new Vector2(JoyStickModule.Radius, 0), "1",
                   "the hero walking by the touched stick", () => Vector3.Distance(HeroAt, from) > WalkDistance && touches.StickFrames > 0)) &&
               ServerHeard(MoveMessage, moves, "the walk by the touched stick") && Picture("walk-stick");
    }

    /// <summary>The monster that the attack button struck is the hero's target.</summary>
    private bool MonsterTargeted() =>
        Step("the struck monster as the hero's target", () => fought is { } m && HeroController?.curTarget == m.Entity);

    /// <summary>One finger dragged across the world turns the free camera round the hero.</summary>
    private bool TurnCameraByTouch()
    {
        if (Camera.Main is not { } camera || camera.GetComponent<CameraRotateAround>() is not { } orbit)
        {
            failures.Add("no main camera with its orbit to turn");
            return false;
        }

        var before = camera.Transform.Rotation;
        var from = new Vector2(667, 330);
        var standing = HeroAt;
        return ByTouch("the camera turn", () => Drag(from, from + new Vector2(220, 40), "1", "the camera turned by one finger",
                   () => orbit.isActivated && AngleBetween(before, camera.Transform.Rotation) > 10f)) &&
               Steps(15) && Picture("camera-turn") && StoodStill(standing, "the lift of the finger that turned the camera");
    }

    // The cool-down shows for a second or two only, so the tour presses until it catches it.
    private static bool SkillOneCooling() =>
        Scripts?.DoStringResults("return MainCtrl.view:GetChild('btnSkill1'):GetController('cool').SelectedIndex == 1")[0] is true;

    /// <summary>A drag is no tap on the world: the hero is still where it stood.</summary>
    private bool StoodStill(Vector3 standing, string what)
    {
        if (Flat(HeroAt - standing) < 0.3f && HeroController?.IsRun() == false)
        {
            return true;
        }

        failures.Add($"{what} walked the hero from {standing} to {HeroAt}");
        return false;
    }

    /// <summary>Counts, each frame after the input is read, the touches that began and ended and any frame with a mouse.</summary>
    private sealed class TouchWatch : IFrameSystem
    {
        public int Began { get; private set; }

        public int Ended { get; private set; }

        /// <summary>Frames with a mouse button held or a mouse position: a phone has neither.</summary>
        public int MouseFrames { get; private set; }

        /// <summary>Frames in which the stick tracked the window's finger, the only touch down.</summary>
        public int StickFrames { get; private set; }

        public JoyStickModule? Stick { get; set; }

        public void Run(Runtime runtime)
        {
            var input = runtime.Input();
            for (var i = 0; i < input.TouchCount; i++)
            {
                switch (input.GetTouch(i).Phase)
                {
                    case TouchPhase.Began:
                        Began++;
                        break;
                    case TouchPhase.Ended or TouchPhase.Cancelled:
                        Ended++;
                        break;
                }
            }

            if (input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right) || input.MousePosition != Vector2.Zero)
            {
                MouseFrames++;
            }

            if (Stick is { touchID: WindowPointer.TouchId } && input.TouchCount == 1 && input.GetTouch(0).Id == WindowPointer.TouchId)
            {
                StickFrames++;
            }
        }
    }
}
