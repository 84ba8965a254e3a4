using System.Collections;
using Morvane.Engine.Rendering;

namespace Morvane.Actions;

public partial class MainPlayerAniController
{
    private TaskHandle? zoomTask;
    private TaskHandle? freezeTask;
    private float zoomRestoreDistance = -1f;
    private float frozenSpeed = -1f;

    /// <summary>Starts the camera push-in and the animation freeze of an action that has them; all-zero records do nothing.</summary>
    private void StartActionWindows(ActionData acd)
    {
        EndActionWindows();
        var zoom = acd.cameraZoomData;
        if (zoom.speed != 0 && zoom.stayTime > zoom.startTime && Camera.Main?.GetComponent<MyCamera>() is { } camera)
        {
            zoomTask = StartTask(PushIn(camera, zoom));
        }

        var stop = acd.stopAniData;
        if (stop.endTime > stop.startTime && animator.Exists())
        {
            freezeTask = StartTask(Freeze(animator, stop));
        }
    }

    /// <summary>In for the push time, hold, then out for as long, in unscaled time; the distance is put back exactly.</summary>
    private IEnumerator PushIn(MyCamera camera, CameraZoomData zoom)
    {
        zoomRestoreDistance = camera.Distance;
        yield return Wait.RealSeconds(zoom.startTime);
        camera.moveNearSpeed = zoom.speed;
        yield return Wait.RealSeconds(zoom.stayTime - zoom.startTime);
        camera.moveNearSpeed = 0f;
        yield return Wait.RealSeconds(MathF.Max(0f, zoom.endTime - zoom.stayTime));
        camera.moveNearSpeed = -zoom.speed;
        yield return Wait.RealSeconds(zoom.stayTime - zoom.startTime);
        RestoreCamera(camera);
    }

    private void RestoreCamera(MyCamera camera)
    {
        camera.moveNearSpeed = 0f;
        if (zoomRestoreDistance >= 0f)
        {
            camera.Distance = zoomRestoreDistance;
        }

        zoomRestoreDistance = -1f;
    }

    private IEnumerator Freeze(Engine.Animation.Animator target, StopAniData stop)
    {
        yield return Wait.Seconds(stop.startTime);
        frozenSpeed = target.Speed;
        target.Speed = 0f;
        yield return Wait.Seconds(stop.endTime - stop.startTime);
        target.Speed = frozenSpeed;
        frozenSpeed = -1f;
    }

    /// <summary>A new action ends the windows of the last one, putting camera and animator back.</summary>
    private void EndActionWindows()
    {
        if (zoomTask is not null)
        {
            StopTask(zoomTask);
            zoomTask = null;
            if (Camera.Main?.GetComponent<MyCamera>() is { } camera)
            {
                RestoreCamera(camera);
            }
        }

        if (freezeTask is not null)
        {
            StopTask(freezeTask);
            freezeTask = null;
            if (frozenSpeed >= 0f && animator.Exists())
            {
                animator.Speed = frozenSpeed;
            }

            frozenSpeed = -1f;
        }
    }
}
