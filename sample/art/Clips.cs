/*
 * Samples pose functions at even time steps and writes the results as animation tracks on the
 * figure's nodes. Write bakes the clips defined here and those from ActionClips. For each frame,
 * Bake hands a fresh Pose to the function, which fills in joint turns and a hip offset; once the
 * frames are collected, Bake adds one animation with a rotation track per joint and a translation
 * track for the hips. The one-off clips place their poses with Keys, while the looping ones use
 * sine waves of the clip's phase.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Morvane.Sample.Art;

/// <summary>
/// The figure's clips, written as poses: each clip is a function of time giving joint turns (Euler degrees,
/// z then x then y as the engine reads them) and the hips' offset, baked at 30 keys a second.
/// </summary>
internal static class Clips
{
    private const float KeysPerSecond = 30f;

    /// <summary>The event argument of a clip's first firing for the first attack state: index 1 × 10000 + state 11.</summary>
    private const int FirstAttackFiring = 10011;

    /// <summary>
    /// The index maps joint names to positions in nodes, and must hold each joint that a pose
    /// turns, or Bake's lookup throws.
    /// </summary>
    public static void Write(GltfWriter w, Node[] nodes, Dictionary<string, int> index)
    {
        Bake(w, nodes, index, "idle", 2.4f, loop: true, Idle);
        Bake(w, nodes, index, "run", 0.64f, loop: true, Run);
        // Both events fire at 0.33 s, just before Attack reaches its strike key at 0.36 s.
        Bake(w, nodes, index, "attack", 0.8f, loop: false, Attack,
            [(0.33f, "OnEffectEvent", FirstAttackFiring), (0.33f, "OnAudioEvent", FirstAttackFiring)]);
        Bake(w, nodes, index, "hit", 0.45f, loop: false, Hit);
        Bake(w, nodes, index, "dead", 1.4f, loop: false, Dead);
        Bake(w, nodes, index, "ride", 2.4f, loop: true, Ride);
        foreach (var (name, length, pose, events) in ActionClips.All())
        {
            Bake(w, nodes, index, name, length, loop: false, pose, events);
        }
    }

    /// <summary>
    /// One frame's worth of output from a pose function. A joint the function leaves out gets no
    /// key for that frame, and a joint left out of the whole clip gets no track.
    /// </summary>
    internal sealed class Pose
    {
        public readonly Dictionary<string, Vector3> Turns = [];
        /// <summary>
        /// The hips' offset from their rest place, not a turn. The hips' turn is set separately,
        /// through the indexer as p["Hips"].
        /// </summary>
        public Vector3 Hips;

        public Vector3 this[string joint]
        {
            // Setting a joint again within a frame replaces its earlier turn.
            set => Turns[joint] = value;
        }
    }

    /// <summary>
    /// Also used for rigs other than the figure: it needs only an index with "Hips" in it and
    /// entries for the joints being posed. The length must come to at least one frame, because the
    /// frame count is a divisor.
    /// </summary>
    internal static void Bake(
        GltfWriter w,
        Node[] nodes,
        Dictionary<string, int> index,
        string name,
        float length,
        bool loop,
        Action<float, float, Pose> pose,
        (float, string, int)[]? events = null)
    {
        // Rounded to whole frames, which then stretch or shrink to fill the length: run's 0.64 s
        // gives 19.2, so 19 steps of about 0.034 s.
        var frames = (int)MathF.Round(length * KeysPerSecond);
        // Sorted so that tracks are written in the same order whatever order a pose sets its
        // joints in.
        var turns = new SortedDictionary<string, Dictionary<float, Quaternion>>(StringComparer.Ordinal);
        var hips = new Dictionary<float, Vector3>();
        var rest = nodes[index["Hips"]].LocalTransform.Translation;
        // Runs through k == frames, so there is a key at the start and one at the end: one more
        // key than there are steps.
        for (var k = 0; k <= frames; k++)
        {
            var t = length * k / frames;
            var p = new Pose();
            pose(t, length, p);
            foreach (var (joint, euler) in p.Turns)
            {
                if (!turns.TryGetValue(joint, out var keys))
                {
                    turns[joint] = keys = [];
                }

                // The arguments are yaw, pitch and roll, hence y, x, z; the roll is applied first,
                // then the pitch, then the yaw. Another order would change each pose that turns a
                // joint about more than one axis.
                keys[t] = Quaternion.CreateFromYawPitchRoll(Rad(euler.Y), Rad(euler.X), Rad(euler.Z));
            }

            // The hips' rest place is stored mirrored already; offsets are made in the engine's space.
            hips[t] = GltfWriter.Mirror(rest) + p.Hips;
        }

        var a = w.Animation(name, loop, events);
        foreach (var (joint, keys) in turns)
        {
            GltfWriter.Rotations(a, nodes[index[joint]], keys);
        }

        // Written for each clip, even when the pose never moves the hips; the track then just
        // holds the rest place.
        GltfWriter.Translations(a, nodes[index["Hips"]], hips);
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>Seated astride: thighs forward and apart, shins down, hands on the reins.</summary>
    private static void Ride(float t, float length, Pose p)
    {
        // One full turn of phase over the clip. The waves in the looping poses complete whole
        // cycles in it, so the last frame matches the first and the loop has no jump.
        var c = MathF.Tau * t / length;
        p.Hips = new Vector3(0, 0.006f * MathF.Sin(2f * c), 0);
        p["Spine"] = new(4f + (1.2f * MathF.Sin(c)), 0, 0);
        p["Head"] = new(-4f, 4f * MathF.Sin(c), 0);
        p["UpperArm.R"] = new(-35f, 0, 8f);
        p["UpperArm.L"] = new(-35f, 0, -8f);
        p["LowerArm.R"] = new(-40f, 0, 0);
        p["LowerArm.L"] = new(-40f, 0, 0);
        p["UpperLeg.R"] = new(-80f, 0, 22f);
        p["UpperLeg.L"] = new(-80f, 0, -22f);
        // The knee's 85 nearly cancels the thigh's -80, which leaves the shins hanging close to
        // straight down.
        p["LowerLeg.R"] = new(85f, 0, 0);
        p["LowerLeg.L"] = new(85f, 0, 0);
    }

    private static void Idle(float t, float length, Pose p)
    {
        var c = MathF.Tau * t / length;
        p.Hips = new Vector3(0, 0.008f * MathF.Sin(2f * c), 0);
        p["Spine"] = new(1.2f * MathF.Sin(c), 0, 0);
        p["Chest"] = new(1.5f * MathF.Sin(c + 0.5f), 0, 0);
        p["Head"] = new(-2f + MathF.Sin(2f * c), 6f * MathF.Sin(c), 0);
        p["UpperArm.R"] = new(-4f, 0, 7f + (1.5f * MathF.Sin(c)));
        // Left-side joints take the opposite z of the right side, so the arms open and close
        // together.
        p["UpperArm.L"] = new(-4f, 0, -7f - (1.5f * MathF.Sin(c)));
        p["LowerArm.R"] = new(-14f - (2f * MathF.Sin(c)), 0, 0);
        p["LowerArm.L"] = new(-14f - (2f * MathF.Sin(c)), 0, 0);
        p["UpperLeg.R"] = new(0, 0, 2.5f);
        p["UpperLeg.L"] = new(0, 0, -2.5f);
        // The feet undo the legs' 2.5 degree splay, so the soles stay level.
        p["Foot.R"] = new(0, 0, -2.5f);
        p["Foot.L"] = new(0, 0, 2.5f);
    }

    private static void Run(float t, float length, Pose p)
    {
        var c = MathF.Tau * t / length;
        var (s, k) = (MathF.Sin(c), MathF.Cos(c));
        // The absolute value makes the hips rise twice a cycle, once for each step: from -0.04 at
        // phase 0 to 0.01 at a quarter turn.
        p.Hips = new Vector3(0, -0.04f + (0.05f * MathF.Abs(s)), 0);
        p["Hips"] = new(4f, 7f * s, 0);
        p["Spine"] = new(9f, 0, 0);
        p["Chest"] = new(3f, -10f * s, 0);
        p["Head"] = new(-8f, 3f * s, 0);
        // The legs swing in opposition, and each arm swings against the leg on its own side: at a
        // quarter turn the right thigh is at -38 and the right arm at 32.
        p["UpperLeg.R"] = new(-38f * s, 0, 0);
        p["UpperLeg.L"] = new(38f * s, 0, 0);
        // The cosine puts the knee bend a quarter cycle away from the thigh swing. The bend runs
        // between 15 and 65 degrees, and the right knee is at 65 when the left is at 15.
        p["LowerLeg.R"] = new(15f + (50f * (0.5f + (0.5f * k))), 0, 0);
        p["LowerLeg.L"] = new(15f + (50f * (0.5f - (0.5f * k))), 0, 0);
        p["Foot.R"] = new(-10f * (0.5f + (0.5f * k)), 0, 0);
        p["Foot.L"] = new(-10f * (0.5f - (0.5f * k)), 0, 0);
        p["UpperArm.R"] = new(32f * s, 0, 10f);
        p["UpperArm.L"] = new(-32f * s, 0, -10f);
        p["LowerArm.R"] = new(-60f - (10f * s), 0, 0);
        p["LowerArm.L"] = new(-60f + (10f * s), 0, 0);
    }

    private static void Attack(float t, float length, Pose p)
    {
        // Fixed times in seconds that do not follow the length argument: the last must equal the
        // 0.8 s given in Write. The keys are rest, wind-up, strike, follow-through and rest.
        float[] at = [0f, 0.22f, 0.36f, 0.5f, 0.8f];
        p.Hips = Keys(t, at, [Vector3.Zero, new(0, -0.02f, -0.05f), new(0, -0.08f, 0.14f), new(0, -0.06f, 0.12f), Vector3.Zero]);
        p["Hips"] = Keys(t, at, [Vector3.Zero, new(0, -10, 0), new(0, 12, 0), new(0, 8, 0), Vector3.Zero]);
        p["Spine"] = Keys(t, at, [new(3, 0, 0), new(-6, -28, 0), new(16, 22, 0), new(12, 15, 0), new(3, 0, 0)]);
        p["Chest"] = Keys(t, at, [Vector3.Zero, new(-4, -12, 0), new(8, 10, 0), new(6, 6, 0), Vector3.Zero]);
        p["Head"] = Keys(t, at, [Vector3.Zero, new(4, 20, 0), new(-6, -12, 0), new(-4, -8, 0), Vector3.Zero]);
        p["UpperArm.R"] = Keys(t, at, [new(-8, 0, 8), new(-150, 0, 25), new(-45, 0, 5), new(-25, 0, 8), new(-8, 0, 8)]);
        p["LowerArm.R"] = Keys(t, at, [new(-15, 0, 0), new(-85, 0, 0), new(-5, 0, 0), new(-20, 0, 0), new(-15, 0, 0)]);
        p["Hand.R"] = Keys(t, at, [Vector3.Zero, new(20, 0, 0), new(-10, 0, 0), Vector3.Zero, Vector3.Zero]);
        p["UpperArm.L"] = Keys(t, at, [new(-8, 0, -8), new(-50, 0, -20), new(15, 0, -15), new(5, 0, -10), new(-8, 0, -8)]);
        p["LowerArm.L"] = Keys(t, at, [new(-15, 0, 0), new(-40, 0, 0), new(-30, 0, 0), new(-20, 0, 0), new(-15, 0, 0)]);
        p["UpperLeg.L"] = Keys(t, at, [Vector3.Zero, new(5, 0, 0), new(-40, 0, 0), new(-35, 0, 0), Vector3.Zero]);
        p["LowerLeg.L"] = Keys(t, at, [Vector3.Zero, new(10, 0, 0), new(35, 0, 0), new(30, 0, 0), Vector3.Zero]);
        p["Foot.L"] = Keys(t, at, [Vector3.Zero, Vector3.Zero, new(8, 0, 0), new(8, 0, 0), Vector3.Zero]);
        p["UpperLeg.R"] = Keys(t, at, [Vector3.Zero, new(-5, 0, 0), new(22, 0, 0), new(18, 0, 0), Vector3.Zero]);
        p["LowerLeg.R"] = Keys(t, at, [Vector3.Zero, new(5, 0, 0), new(20, 0, 0), new(15, 0, 0), Vector3.Zero]);
    }

    private static void Hit(float t, float length, Pose p)
    {
        // A fast recoil to 0.08 s, then a slow return to the starting pose by the clip's end at
        // 0.45 s.
        float[] at = [0f, 0.08f, 0.45f];
        p.Hips = Keys(t, at, [Vector3.Zero, new(0, -0.02f, -0.07f), Vector3.Zero]);
        p["Spine"] = Keys(t, at, [Vector3.Zero, new(-16, 0, 0), Vector3.Zero]);
        p["Chest"] = Keys(t, at, [Vector3.Zero, new(-8, 0, 0), Vector3.Zero]);
        p["Head"] = Keys(t, at, [Vector3.Zero, new(-14, 0, 0), Vector3.Zero]);
        p["UpperArm.R"] = Keys(t, at, [new(-8, 0, 8), new(-12, 0, 28), new(-8, 0, 8)]);
        p["UpperArm.L"] = Keys(t, at, [new(-8, 0, -8), new(-12, 0, -28), new(-8, 0, -8)]);
        p["LowerArm.R"] = Keys(t, at, [new(-15, 0, 0), new(-35, 0, 0), new(-15, 0, 0)]);
        p["LowerArm.L"] = Keys(t, at, [new(-15, 0, 0), new(-35, 0, 0), new(-15, 0, 0)]);
    }

    private static void Dead(float t, float length, Pose p)
    {
        // Unlike the other one-off clips, this does not return to rest: the last keys leave the
        // body lying, the hips 0.79 lower and turned by -88 degrees.
        float[] at = [0f, 0.25f, 0.6f, 0.9f, 1.4f];
        p.Hips = Keys(t, at, [Vector3.Zero, new(0, -0.12f, 0.02f), new(0, -0.45f, -0.15f), new(0, -0.77f, -0.3f), new(0, -0.79f, -0.32f)]);
        p["Hips"] = Keys(t, at, [Vector3.Zero, new(12, 0, 0), new(-40, 0, 0), new(-86, 0, 0), new(-88, 0, 0)]);
        p["Spine"] = Keys(t, at, [Vector3.Zero, new(10, 0, 0), new(-5, 0, 0), new(-6, 0, 0), new(-4, 0, 0)]);
        p["Head"] = Keys(t, at, [Vector3.Zero, new(15, 0, 0), new(-10, 10, 0), new(-15, 25, 0), new(-12, 28, 0)]);
        // One set of numbers serves both sides: x turns are shared, and the sign mirrors the z
        // turns that spread the limbs.
        foreach (var (side, sign) in new[] { ("R", 1f), ("L", -1f) })
        {
            p[$"UpperLeg.{side}"] = Keys(t, at, [Vector3.Zero, new(-25, 0, 0), new(-20, 0, 4 * sign), new(-5, 0, 8 * sign), new(0, 0, 9 * sign)]);
            p[$"LowerLeg.{side}"] = Keys(t, at, [Vector3.Zero, new(45, 0, 0), new(35, 0, 0), new(8, 0, 0), new(5, 0, 0)]);
            p[$"UpperArm.{side}"] = Keys(t, at, [new(-8, 0, 8 * sign), new(-30, 0, 20 * sign), new(-60, 0, 45 * sign), new(-20, 0, 70 * sign), new(-10, 0, 75 * sign)]);
            p[$"LowerArm.{side}"] = Keys(t, at, [new(-15, 0, 0), new(-40, 0, 0), new(-30, 0, 0), new(-10, 0, 0), new(-8, 0, 0)]);
        }
    }

    /// <summary>Eases from key to key: slow out of each pose, slow into the next.</summary>
    internal static Vector3 Keys(float t, float[] at, Vector3[] values)
    {
        // Times outside the keys hold the nearest end pose. The times must be in rising order,
        // with one value for each.
        if (t <= at[0])
        {
            return values[0];
        }

        // Finds the first key at or after t. In Attack, t = 0.3 passes 0.22 and stops at 0.36,
        // about 0.57 of the way through that segment.
        for (var i = 0; i < at.Length - 1; i++)
        {
            if (t <= at[i + 1])
            {
                // The divisor is above zero: earlier keys have been ruled out, so t is later than
                // at[i] and no later than at[i + 1].
                var u = Noise.Smooth((t - at[i]) / (at[i + 1] - at[i]));
                return Vector3.Lerp(values[i], values[i + 1], u);
            }
        }

        return values[^1];
    }
}
