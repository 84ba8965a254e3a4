/*
 * Turns a table of strikes into animation clips that share one pose function. All yields, for each
 * row, the clip's name, length, events and a closure over Pose; Clips.Write passes these to
 * Clips.Bake, which calls the closure once for each baked frame. Pose scales a common five-key
 * movement by the row's numbers, so a new strike needs only a new row.
 */
using System.Numerics;

namespace Morvane.Sample.Art;

/// <summary>
/// The figure's combo, skill and jump clips: strikes that differ in wind-up, turn, reach and height, each raising the
/// clip events of its state: firing index × 10000 + the state's code, for the effect, the sound and the shake.
/// </summary>
internal static class ActionClips
{
    /// <summary>One strike: how far the body winds and turns, how high the arm rises, how far the hips travel, and a spin.</summary>
    private sealed record Strike(string Name, int State, float Length, float Wind, float Raise, float Lunge, float Spin, float Hop, float Hit);

    /// <summary>
    /// Angles are in degrees and Length in seconds. Hit is a fraction of Length, so changing a
    /// clip's length moves its strike and its events along with it.
    /// </summary>
    private static readonly Strike[] Strikes =
    [
        new("combo2", 12, 0.7f, -20f, -110f, 0.10f, 0f, 0f, 0.35f),
        new("combo3", 13, 0.75f, 30f, -60f, 0.18f, 0f, 0f, 0.38f),
        new("combo4", 14, 1.0f, -10f, -170f, 0.22f, 0f, 0.15f, 0.55f),
        new("skill1", 21, 1.1f, -25f, -120f, 0.05f, 360f, 0f, 0.45f),
        new("skill2", 22, 1.2f, 0f, -160f, 0.30f, 0f, 0.6f, 0.7f),
        new("skill3", 23, 1.0f, 35f, -80f, 0.35f, 0f, 0f, 0.4f),
        new("skill4", 24, 1.4f, -30f, -175f, 0.0f, 720f, 0.3f, 0.8f),
        new("skill7", 27, 1.3f, 15f, -140f, 0.25f, 180f, 0.2f, 0.65f),
        new("jump", 35, 0.9f, 0f, -40f, 0.0f, 0f, 0.7f, 0.45f),
    ];

    public static IEnumerable<(string Name, float Length, Action<float, float, Clips.Pose> Pose, (float, string, int)[] Events)> All()
    {
        foreach (var s in Strikes)
        {
            // For combo2 this gives 10012, raised at 0.7 × 0.35 = 0.245 s, the moment the pose
            // reaches its strike key. The jump, state 35, gets no camera shake.
            var fire = 10000 + s.State;
            var at = s.Length * s.Hit;
            (float, string, int)[] events = s.State == 35
                ? [(at, "OnAudioEvent", fire), (at, "OnEffectEvent", fire)]
                : [(at, "OnEffectEvent", fire), (at, "OnAudioEvent", fire), (at, "OnCameraShakeEvent", fire)];
            yield return (s.Name, s.Length, (t, length, p) => Pose(s, t, length, p), events);
        }
    }

    private static void Pose(Strike s, float t, float length, Clips.Pose p)
    {
        var hit = length * s.Hit;
        // Rest, full wind-up, strike, follow-through, rest. For combo2 the times are 0, 0.147,
        // 0.245, 0.427 and 0.7 s.
        float[] at = [0f, hit * 0.6f, hit, hit + ((length - hit) * 0.4f), length];
        // The spin happens wholly between wind-up and strike, at an even rate, and holds its final
        // angle afterwards.
        var spin = t <= hit * 0.6f ? 0f : t >= hit ? s.Spin : s.Spin * ((t - (hit * 0.6f)) / (hit * 0.4f));
        // Half a sine wave: zero at both ends and s.Hop at mid-clip, wherever the strike falls.
        var hop = s.Hop * MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
        p.Hips = Clips.Keys(t, at, [Vector3.Zero, new(0, -0.04f, -0.05f), new(0, -0.06f, s.Lunge), new(0, -0.04f, s.Lunge * 0.8f), Vector3.Zero]) + new Vector3(0, hop, 0);
        // The body turns by Wind and then swings past centre the other way: combo2's -20 gives hip
        // turns of -10, 12 and 8. The spin is added after easing, and the remainder brings a full
        // 360 back to 0.
        p["Hips"] = Clips.Keys(t, at, [Vector3.Zero, new(0, s.Wind * 0.5f, 0), new(0, -s.Wind * 0.6f, 0), new(0, -s.Wind * 0.4f, 0), Vector3.Zero]) + new Vector3(0, spin % 360f, 0);
        p["Spine"] = Clips.Keys(t, at, [new(3, 0, 0), new(-6, s.Wind, 0), new(16, -s.Wind * 0.8f, 0), new(12, -s.Wind * 0.5f, 0), new(3, 0, 0)]);
        p["Chest"] = Clips.Keys(t, at, [Vector3.Zero, new(-4, s.Wind * 0.4f, 0), new(8, -s.Wind * 0.3f, 0), new(6, -s.Wind * 0.2f, 0), Vector3.Zero]);
        p["Head"] = Clips.Keys(t, at, [Vector3.Zero, new(4, -s.Wind * 0.5f, 0), new(-6, s.Wind * 0.4f, 0), new(-4, s.Wind * 0.2f, 0), Vector3.Zero]);
        // Raise sets only the wind-up key; the strike ends at -40 in each clip, so a larger raise
        // makes a longer swing in the same time.
        p["UpperArm.R"] = Clips.Keys(t, at, [new(-8, 0, 8), new(s.Raise, 0, 25), new(-40, 0, 5), new(-25, 0, 8), new(-8, 0, 8)]);
        p["LowerArm.R"] = Clips.Keys(t, at, [new(-15, 0, 0), new(-85, 0, 0), new(-5, 0, 0), new(-20, 0, 0), new(-15, 0, 0)]);
        p["UpperArm.L"] = Clips.Keys(t, at, [new(-8, 0, -8), new(s.Raise * 0.4f, 0, -30), new(15, 0, -35), new(5, 0, -20), new(-8, 0, -8)]);
        p["LowerArm.L"] = Clips.Keys(t, at, [new(-15, 0, 0), new(-40, 0, 0), new(-30, 0, 0), new(-20, 0, 0), new(-15, 0, 0)]);
        p["UpperLeg.L"] = Clips.Keys(t, at, [Vector3.Zero, new(5, 0, 0), new(-40, 0, 0), new(-35, 0, 0), Vector3.Zero]);
        p["LowerLeg.L"] = Clips.Keys(t, at, [Vector3.Zero, new(10, 0, 0), new(35, 0, 0), new(30, 0, 0), Vector3.Zero]);
        p["UpperLeg.R"] = Clips.Keys(t, at, [Vector3.Zero, new(-5, 0, 0), new(22, 0, 0), new(18, 0, 0), Vector3.Zero]);
        p["LowerLeg.R"] = Clips.Keys(t, at, [Vector3.Zero, new(5, 0, 0), new(20, 0, 0), new(15, 0, 0), Vector3.Zero]);
    }
}
