namespace Morvane.Engine.Rendering;

/// <summary>
/// Shakes its camera for a count of swings: each swing moves out to a random point within the amounts and
/// back, and turns likewise. The shake is applied only while the camera draws, so what moves the camera
/// never sees it. The UI can follow by <see cref="UiOffset"/>.
/// </summary>
public sealed class CameraShake : Component, IUpdatable, ICameraListener
{
    private readonly List<ShakeState> shakes = [];
    private Vector3 savedPosition;
    private Quaternion savedRotation;
    private bool applied;

    /// <summary>The position offset in the camera's own axes, now.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>The turn in Euler degrees, now.</summary>
    public Vector3 RotationOffset { get; private set; }

    /// <summary>How far the UI should move now, in the same units as the position offset times each shake's UI factor.</summary>
    public Vector2 UiOffset { get; private set; }

    public bool IsShaking => shakes.Count > 0;

    /// <summary>
    /// Starts a shake of <paramref name="numberOfShakes"/> swings. Each swing's reach is <paramref name="distance"/>
    /// times <paramref name="shakeAmount"/> per axis, its turn <paramref name="rotationAmount"/> degrees per axis; a
    /// swing takes 1 / <paramref name="speed"/> seconds, and each one is <paramref name="decay"/> (0 to 1) weaker
    /// than the last. With <paramref name="multiplyByTimeScale"/>, the shake runs on game time.
    /// </summary>
    public void Shake(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed,
        float decay, float uiShakeFactor, bool multiplyByTimeScale)
    {
        if (numberOfShakes <= 0 || speed <= 0f)
        {
            return;
        }

        var s = new ShakeState
        {
            Remaining = numberOfShakes,
            Amount = shakeAmount * distance,
            Rotation = rotationAmount,
            Speed = speed,
            Decay = Math.Clamp(decay, 0f, 1f),
            UiFactor = uiShakeFactor,
            Scaled = multiplyByTimeScale,
            Strength = 1f,
        };
        NewSwing(s);
        shakes.Add(s);
    }

    public void StopShaking()
    {
        shakes.Clear();
        PositionOffset = RotationOffset = Vector3.Zero;
        UiOffset = Vector2.Zero;
    }

    public void Update()
    {
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        var ui = Vector2.Zero;
        var time = Runtime.Time;
        for (var i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            s.Phase += (s.Scaled ? time.DeltaTime : time.UnscaledDeltaTime) * s.Speed;
            while (s.Phase >= 1f && s.Remaining > 0)
            {
                s.Phase -= 1f;
                s.Remaining--;
                s.Strength *= 1f - s.Decay;
                NewSwing(s);
            }

            if (s.Remaining <= 0 || s.Strength <= 1e-4f)
            {
                shakes.RemoveAt(i);
                continue;
            }

            var envelope = MathF.Sin(s.Phase * MathF.PI) * s.Strength;
            var offset = s.Direction * s.Amount * envelope;
            position += offset;
            rotation += s.Turn * s.Rotation * envelope;
            ui += new Vector2(offset.X, offset.Y) * s.UiFactor;
        }

        PositionOffset = position;
        RotationOffset = rotation;
        UiOffset = ui;
    }

    public void OnPreRender(Camera camera)
    {
        if (camera.Entity != Entity || (PositionOffset == Vector3.Zero && RotationOffset == Vector3.Zero))
        {
            return;
        }

        var t = Transform;
        savedPosition = t.Position;
        savedRotation = t.Rotation;
        t.Position = savedPosition + Vector3.Transform(PositionOffset, savedRotation);
        t.Rotation = savedRotation * Angles.FromEuler(RotationOffset);
        applied = true;
    }

    public void OnPostRender(Camera camera)
    {
        if (!applied || camera.Entity != Entity)
        {
            return;
        }

        applied = false;
        Transform.Position = savedPosition;
        Transform.Rotation = savedRotation;
    }

    protected override void OnDisable() => StopShaking();

    private void NewSwing(ShakeState s)
    {
        var r = Runtime.Random;
        s.Direction = new Vector3(Signed(r), Signed(r), Signed(r));
        s.Turn = new Vector3(Signed(r), Signed(r), Signed(r));
    }

    private static float Signed(Random r) => (float)((r.NextDouble() * 2.0) - 1.0);

    private sealed class ShakeState
    {
        public int Remaining;
        public Vector3 Amount;
        public Vector3 Rotation;
        public float Speed;
        public float Decay;
        public float UiFactor;
        public bool Scaled;
        public float Strength;
        public float Phase;
        public Vector3 Direction;
        public Vector3 Turn;
    }
}
