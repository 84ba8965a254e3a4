/*
 * Places the camera in LateUpdate from the target's position, a rotation and Distance. While
 * bLockCamera is set the rotation eases toward RotateX and RotateY; otherwise the rotation already
 * on the transform is kept, and Zoom may change Distance. A story start clears target, which stops
 * LateUpdate, and the end puts back target, view and field of view. tmpRotation and tmpPosition
 * serve both as per-frame scratch and as the saved story view, which works because the follow code
 * doesn't run while target is null.
 */
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;

namespace Morvane.Actions;

/// <summary>
/// Follows the main player from a set distance behind along the view; locked to a fixed pitch and yaw or left to the
/// orbit with player zoom; saves the view around stories; pushed in and out during actions.
/// </summary>
public sealed class MyCamera : Component, ILateUpdatable
{
    public const float MinDistance = 5f;
    public const float MaxDistance = 100f;
    public const float MinZoom = 8f;
    public const float MaxZoom = 15f;
    private const float SmallestSmoothTime = 0.001f;
    private const float PinchAxisThreshold = 0.1f;

    public Entity? target;
    public Entity? targetTemp;
    public float RotateX = 45f;
    public float RotateY;
    public float Distance = 5f;
    public float RotateSmoothTime = 0.3f;
    public Vector3 TargetOffset;
    public Vector3 Offset;
    public Quaternion tmpRotation = Quaternion.Identity;
    public Vector3 tmpPosition;
    public float viewFieldTemp;
    public float moveNearSpeed;
    public float scaleSpeed = 1f;
    public Vector2 oldPos1;
    public Vector2 oldPos2;
    public bool joystickMove;

    /// <summary>A story has saved the view; an end without a start finds nothing to restore.</summary>
    private bool inStory;

    protected override void OnCreate()
    {
        Messenger.AddListener<int>(EventName.E_StartStory, OnStartStory);
        Messenger.AddListener(EventName.E_EndStory, OnEndStory);
        Messenger.AddListener<Vector2>(EventName.E_JoystickMove, OnJoystickMove);
        Messenger.AddListener(EventName.E_JoystickEnd, OnJoystickEnd);
    }

    /// <summary>Mapped shadows come with the follow camera when the stored shadow switch reads 1.</summary>
    protected override void Start()
    {
        if (Runtime.Settings().GetInt(ShadowMap.ShadowToggleKey, 0) == 1 && Camera.Main is { } main && main.GetComponent<ShadowMap>() is null)
        {
            main.Entity.AddComponent<ShadowMap>();
        }
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveListener<int>(EventName.E_StartStory, OnStartStory);
        Messenger.RemoveListener(EventName.E_EndStory, OnEndStory);
        Messenger.RemoveListener<Vector2>(EventName.E_JoystickMove, OnJoystickMove);
        Messenger.RemoveListener(EventName.E_JoystickEnd, OnJoystickEnd);
    }

    public void LateUpdate()
    {
        if (!target.Exists())
        {
            return;
        }

        tmpRotation = Transform.Rotation;
        tmpPosition = Transform.Position;
        var locked = Globals.Instance.bLockCamera;
        if (locked)
        {
            if (RotateSmoothTime <= 0f)
            {
                // A zero time would break the division below; 0.001 s turns the easing into a snap
                // at ordinary frame rates.
                RotateSmoothTime = SmallestSmoothTime;
            }

            // Share of the remaining turn taken this frame: 0.03 s over a smooth time of 0.3 gives
            // 0.1, and a frame of 0.3 s or longer completes the turn.
            var t = Math.Clamp(Runtime.Time.DeltaTime / RotateSmoothTime, 0f, 1f);
            tmpRotation = Quaternion.Slerp(tmpRotation, Angles.FromEuler(RotateX, RotateY, 0f), t);
        }

        // Offset points along the view, so subtracting it puts the camera behind the target: with
        // no rotation, Distance 10 and no TargetOffset, it sits 10 units back on Z.
        Offset = Vector3.Transform(Vector3.UnitZ, tmpRotation) * Distance;
        tmpPosition = target.Transform.Position - Offset + TargetOffset;
        if (moveNearSpeed != 0f)
        {
            // A positive moveNearSpeed shortens Distance and a negative one lengthens it, in
            // unscaled time so that slow motion doesn't alter the pace. The position is already
            // computed, so the new value shows from the next frame.
            Distance = Math.Clamp(Distance - (moveNearSpeed * Runtime.Time.UnscaledDeltaTime), MinDistance, MaxDistance);
        }

        Transform.Rotation = tmpRotation;
        Transform.Position = tmpPosition;
        if (!locked)
        {
            Zoom();
        }
    }

    private void Zoom()
    {
        var input = Runtime.Input();
        if (Runtime.Platform == PlatformKind.Android)
        {
            if (joystickMove || input.TouchCount != 2)
            {
                return;
            }

            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            if (a.Phase != TouchPhase.Moved || b.Phase != TouchPhase.Moved
                || (MathF.Abs(input.GetAxis(Axis.MouseX)) <= PinchAxisThreshold && MathF.Abs(input.GetAxis(Axis.MouseY)) <= PinchAxisThreshold))
            {
                return;
            }

            // Each accepted pinch step changes Distance by exactly 1, whatever the finger speed: a
            // spread growing from 200 to 220 takes 10 to 9, while a shrinking or equal one takes
            // it to 11.
            Distance += Vector2.Distance(a.Position, b.Position) > Vector2.Distance(oldPos1, oldPos2) ? -1f : 1f;
            Distance = Math.Clamp(Distance, MinZoom, MaxZoom);
            oldPos1 = a.Position;
            oldPos2 = b.Position;
        }
        else
        {
            var delta = input.MouseWheel.Y;
            if (delta == 0f)
            {
                return;
            }

            // Player zoom keeps to 8 to 15, narrower than the 5 to 100 allowed to moveNearSpeed,
            // so a Distance of 5 becomes at least 8 on the first wheel step.
            Distance = Math.Clamp(Distance - (delta * scaleSpeed), MinZoom, MaxZoom);
        }

        if (!Globals.Instance.bHideAllUI)
        {
            Messenger.Broadcast(EventName.E_HideAllUI);
        }
    }

    private void OnStartStory(int story)
    {
        viewFieldTemp = GetComponent<Camera>()?.FieldOfView ?? 0f;
        tmpRotation = Transform.Rotation;
        tmpPosition = Transform.Position;
        targetTemp = target;
        target = null;
        inStory = true;
    }

    private void OnEndStory()
    {
        if (!inStory)
        {
            return;
        }

        inStory = false;
        target = targetTemp;
        Transform.Rotation = tmpRotation;
        Transform.Position = tmpPosition;
        if (Camera.Main is { } main)
        {
            main.FieldOfView = viewFieldTemp;
        }
    }

    /// <summary>
    /// Blocks the Android pinch in Zoom, since a finger on the joystick would count as one of the
    /// two touches.
    /// </summary>
    private void OnJoystickMove(Vector2 move) => joystickMove = true;

    private void OnJoystickEnd() => joystickMove = false;
}
