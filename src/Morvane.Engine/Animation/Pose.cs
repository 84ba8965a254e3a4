/*
 * Gathers the transforms that clips move into numbered slots, then blends layers in arrays indexed
 * by those slots before touching the transforms. Binder.Bind runs for each clip, and Finish
 * afterwards turns the gathered slots into a PoseBuffer. For a step the order is Reset, Apply for
 * each layer in turn, then Write, since a layer samples over what the buffer already holds.
 */
namespace Morvane.Engine.Animation;

/// <summary>Finds the transforms that a controller's clips move, once, when the animator binds.</summary>
internal sealed class Binder(Transform root, Dictionary<Transform, Placement> defaults)
{
    private readonly List<Transform> targets = [];
    private readonly Dictionary<Transform, int> index = [];
    /// <summary>
    /// Remembers misses as −1 too, so a path is searched for once however many clips use it.
    /// </summary>
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);

    /// <summary>For each curve of the clip, the index of the transform it moves, or −1 where no transform has its path.</summary>
    public int[] Bind(AnimationClip clip)
    {
        var map = new int[clip.Curves.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var path = clip.Curves[i].Path;
            if (!byPath.TryGetValue(path, out var slot))
            {
                var t = path.Length == 0 ? root : root.Find(path);
                // Stays −1 when nothing is found, since the lookup after the null test is then
                // skipped. Two paths that reach one transform share its slot.
                slot = -1;
                if (t is not null && !index.TryGetValue(t, out slot))
                {
                    slot = targets.Count;
                    targets.Add(t);
                    index[t] = slot;

                    // The first pose an animator saw stays its default across controller swaps.
                    defaults.TryAdd(t, Placement.Of(t));
                }

                byPath[path] = slot;
            }

            map[i] = slot;
        }

        return map;
    }

    /// <summary>
    /// Call after the last Bind, as slots handed out later would be missing from the buffer. Poses
    /// come from the defaults, not from the transforms, which may stand mid-animation.
    /// </summary>
    public PoseBuffer Finish()
    {
        var first = new Placement[targets.Count];
        for (var i = 0; i < first.Length; i++)
        {
            first[i] = defaults[targets[i]];
        }

        return new PoseBuffer([.. targets], first);
    }
}

/// <summary>The local poses of an animator's bound transforms while a step blends its layers.</summary>
internal sealed class PoseBuffer
{
    private readonly Transform[] targets;
    private readonly Placement[] defaults;
    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;
    private readonly Vector3[] scales;
    /// <summary>
    /// The fade target's pose, used only while a layer fades.
    /// </summary>
    private readonly Vector3[] positions2;
    private readonly Quaternion[] rotations2;
    private readonly Vector3[] scales2;

    public PoseBuffer(Transform[] targets, Placement[] defaults)
    {
        this.targets = targets;
        this.defaults = defaults;
        var n = targets.Length;
        positions = new Vector3[n];
        rotations = new Quaternion[n];
        scales = new Vector3[n];
        positions2 = new Vector3[n];
        rotations2 = new Quaternion[n];
        scales2 = new Vector3[n];
    }

    /// <summary>Back to the default pose, which a clip that leaves a transform alone shows.</summary>
    public void Reset()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            positions[i] = defaults[i].Position;
            rotations[i] = defaults[i].Rotation;
            scales[i] = defaults[i].Scale;
        }
    }

    public void Apply(LayerRun layer)
    {
        var current = layer.States[layer.Current];
        if (layer.Next < 0)
        {
            Sample(current, layer.Time, positions, rotations, scales);
            return;
        }

        // Both sides of the fade must start from the pose beneath, so the copy comes before the
        // first Sample. A transform that only the current clip moves then fades back to that pose:
        // with X at 0 beneath, 4 from the clip and a weight of 0.25, it ends at 3.
        Array.Copy(positions, positions2, positions.Length);
        Array.Copy(rotations, rotations2, rotations.Length);
        Array.Copy(scales, scales2, scales.Length);
        Sample(current, layer.Time, positions, rotations, scales);
        Sample(layer.States[layer.Next], layer.NextTime, positions2, rotations2, scales2);
        var w = layer.Weight;
        for (var i = 0; i < targets.Length; i++)
        {
            positions[i] = Vector3.Lerp(positions[i], positions2[i], w);
            rotations[i] = Quaternion.Slerp(rotations[i], rotations2[i], w);
            scales[i] = Vector3.Lerp(scales[i], scales2[i], w);
        }
    }

    public void Write()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            // The targets were found at binding and may have been destroyed since.
            if (!t.IsDestroyed)
            {
                t.SetLocalPlacement(positions[i], rotations[i], scales[i]);
            }
        }
    }

    /// <summary>
    /// Overwrites only slots that the clip's curves are bound to; a state without a clip leaves the
    /// arrays as they were, showing earlier layers or the default pose.
    /// </summary>
    private static void Sample(StateRun state, float time, Vector3[] p, Quaternion[] r, Vector3[] s)
    {
        var clip = state.Clip;
        if (clip is null)
        {
            return;
        }

        var t = state.ClipTime(time);
        var curves = clip.Curves;
        for (var i = 0; i < state.Targets.Length; i++)
        {
            var slot = state.Targets[i];
            if (slot >= 0)
            {
                curves[i].Sample(t, ref p[slot], ref r[slot], ref s[slot]);
            }
        }
    }
}
