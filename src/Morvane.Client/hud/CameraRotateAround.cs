using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Engine.Rendering;
using Morvane.Ui;

namespace Morvane.Hud;

/// <summary>
/// Turns the free camera around the main player while the right mouse button (one finger on a phone) drags, and keeps
/// the angles per user for the next scene entry. The follow camera keeps the distance.
/// </summary>
public sealed class CameraRotateAround : Component, ILateUpdatable
{
    public const string PitchKey = "3DCameraX";
    public const string YawKey = "3DCameraY";
    private const float AxisThreshold = 0.1f;
    private const float StepScale = 0.02f;
    private static readonly Vector3 Lift = new(0, 1, 0);

    public Entity? target;
    public float distance = 7f;

    /// <summary>The yaw being dragged (the camera's Euler y), despite its name.</summary>
    public float eulerAngles_x;

    /// <summary>The pitch being dragged (the camera's Euler x).</summary>
    public float eulerAngles_y;
    public float xSpeed = 20f;
    public int yMaxLimit = 55;
    public int yMinLimit = 20;
    public float ySpeed = 30f;
    public bool isActivated;

    public void LateUpdate()
    {
        var input = Runtime.Input();
        if (Globals.Instance.bLockCamera || Stage.Of(Runtime).IsTouchOnUi)
        {
            return;
        }

        var phone = Runtime.Platform == PlatformKind.Android;
        if (input.GetMouseButtonDown(MouseButton.Right) || (input.TouchCount == 1 && input.GetTouch(0).Phase == TouchPhase.Moved))
        {
            isActivated = true;
            var euler = Transform.EulerAngles;
            eulerAngles_x = euler.Y;
            eulerAngles_y = euler.X;
        }

        if (phone ? input.TouchCount != 1 : input.GetMouseButtonUp(MouseButton.Right))
        {
            isActivated = false;
        }

        var mx = input.GetAxis(Axis.MouseX);
        var my = input.GetAxis(Axis.MouseY);
        if (!isActivated || !target.Exists() || (MathF.Abs(mx) <= AxisThreshold && MathF.Abs(my) <= AxisThreshold))
        {
            return;
        }

        if (Camera.Main?.GetComponent<MyCamera>() is not { } follow || follow.joystickMove)
        {
            return;
        }

        distance = follow.Distance;
        eulerAngles_x += mx * xSpeed * distance * StepScale;
        eulerAngles_y = ClampAngle(eulerAngles_y - (my * ySpeed * StepScale), yMinLimit, yMaxLimit);
        var rotation = Angles.FromEuler(eulerAngles_y, eulerAngles_x, 0f);
        Transform.Rotation = rotation;
        Transform.Position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.Transform.Position + Lift;
        var stored = Transform.EulerAngles;
        Util.SetFloat(PitchKey, stored.X);
        Util.SetFloat(YawKey, stored.Y);
    }

    private static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, min, max);
    }
}
