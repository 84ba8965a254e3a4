/*
 * Turns one file animation into a clip whose curves are keyed by node path. Read picks the
 * transform that the paths start from, gathers each node's channels into one curve, converts the
 * keys to the engine's space through Keys, and adds the events from the extras. It needs the
 * importer's finished node tree, as PathOf walks the entities' current parents, and attachment
 * points have already been moved by then. An InvalidDataException thrown here reaches
 * GltfImporter.Import, which swaps the whole model for the fallback box.
 */
using System.Text.Json.Nodes;
using Morvane.Engine.Animation;
using SharpGLTF.Schema2;
using GltfAnimation = SharpGLTF.Schema2.Animation;

namespace Morvane.Engine.Models;

/// <summary>
/// File animations into clips. An animation's extras may say <c>{ "loop": true, "events": [ { "time": 0.4,
/// "function": "OnEffectEvent", "argument": 10011 } ], "root": "Camera" }</c>: whether it loops, the calls it
/// makes, and the node whose own transform the paths start from (by default the model's root), so that a clip
/// made on a camera node moves whatever object plays it.
/// </summary>
internal static class Clips
{
    public static AnimationClip Read(string model, GltfAnimation animation, Entity root, Dictionary<Node, Entity> entities)
    {
        var name = string.IsNullOrEmpty(animation.Name) ? $"animation{animation.LogicalIndex}" : animation.Name;
        var extras = animation.Extras as JsonObject;
        var from = root.Transform;
        if (extras?["root"]?.GetValue<string>() is { } rootName)
        {
            // Names need not be unique; the first match among the entities wins.
            from = entities.Values.FirstOrDefault(e => e.Name == rootName)?.Transform
                   ?? throw new InvalidDataException($"animation '{name}' starts from node '{rootName}', which the file does not have");
        }

        var curves = new List<TransformCurve>();
        foreach (var group in animation.Channels.Where(c => c.TargetNode is not null).GroupBy(c => c.TargetNode))
        {
            // Skips a node that is outside the scene or not below the start transform. An empty
            // path is kept: it means the start transform itself.
            if (!entities.TryGetValue(group.Key, out var target) || PathOf(target.Transform, from) is not { } path)
            {
                continue;
            }

            // A part the file does not animate stays null. If two channels drive the same part,
            // the later one wins; morph weights match no case and are dropped.
            Vector3Curve? position = null, scale = null;
            QuaternionCurve? rotation = null;
            foreach (var c in group)
            {
                switch (c.TargetNodePath)
                {
                    case PropertyPath.translation:
                        position = Vectors(c.GetTranslationSampler(), Mirror.Point);
                        break;
                    case PropertyPath.scale:
                        // Mirroring in x leaves a scale along the axes unchanged, so it passes
                        // through as it is.
                        scale = Vectors(c.GetScaleSampler(), static v => v);
                        break;
                    case PropertyPath.rotation:
                        var (kind, times, values) = Keys(c.GetRotationSampler(), Mirror.Rotation);
                        rotation = new QuaternionCurve(kind, times, values);
                        break;
                }
            }

            curves.Add(new TransformCurve(path, position, rotation, scale));
        }

        var clip = new AnimationClip(name, curves, ReadEvents(model, name, extras)) { Loop = extras?["loop"]?.GetValue<bool>() ?? false };
        return clip;
    }

    private static Vector3Curve Vectors(IAnimationSampler<Vector3> sampler, Func<Vector3, Vector3> convert)
    {
        var (kind, times, values) = Keys(sampler, convert);
        return new Vector3Curve(kind, times, values);
    }

    /// <summary>Key times and values as the curves hold them: for cubic splines in tangent, value and out tangent per key.</summary>
    private static (Interpolation Kind, float[] Times, T[] Values) Keys<T>(IAnimationSampler<T> sampler, Func<T, T> convert)
    {
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            var keys = sampler.GetCubicKeys().ToArray();
            // Three slots a key, so two keys give 2 times and 6 values, with the second key's
            // value at index 4. Tangents go through the same conversion as the value, or the curve
            // would bend the wrong way after mirroring.
            var values = new T[keys.Length * 3];
            for (var i = 0; i < keys.Length; i++)
            {
                var (tangentIn, value, tangentOut) = keys[i].Item2;
                values[i * 3] = convert(tangentIn);
                values[(i * 3) + 1] = convert(value);
                values[(i * 3) + 2] = convert(tangentOut);
            }

            return (Interpolation.CubicSpline, [.. keys.Select(static k => k.Item1)], values);
        }

        var linear = sampler.GetLinearKeys().ToArray();
        var kind = sampler.InterpolationMode == AnimationInterpolationMode.STEP ? Interpolation.Step : Interpolation.Linear;
        return (kind, [.. linear.Select(static k => k.Item1)], [.. linear.Select(k => convert(k.Item2))]);
    }

    private static List<ClipEvent> ReadEvents(string model, string clip, JsonObject? extras)
    {
        var list = new List<ClipEvent>();
        if (extras?["events"] is not JsonArray events)
        {
            return list;
        }

        foreach (var e in events)
        {
            // A missing or empty function name fails the import, whereas a missing time or
            // argument counts as 0.
            if (e is not JsonObject o || o["function"]?.GetValue<string>() is not { Length: > 0 } function)
            {
                throw new InvalidDataException($"animation '{clip}' of '{model}' has an event without a function");
            }

            list.Add(new ClipEvent(o["time"]?.GetValue<float>() ?? 0f, function, o["argument"]?.GetValue<int>() ?? 0));
        }

        return list;
    }

    /// <summary>The names from <paramref name="from"/> down to <paramref name="target"/>, or none when it lies elsewhere.</summary>
    private static string? PathOf(Transform target, Transform from)
    {
        var parts = new List<string>();
        // Climbs from the target, so the names come out reversed: Spine, then Hips, becomes
        // "Hips/Spine". Running past the top of the tree means the target is not below the start.
        for (var t = target; t != from; t = t.Parent)
        {
            if (t is null)
            {
                return null;
            }

            parts.Add(t.Entity.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
