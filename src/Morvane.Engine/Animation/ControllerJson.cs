/*
 * Turns the bytes of a controller file into a state machine or an override controller. Read and
 * Check share Parse and differ only in the resolver: without one, references are checked for shape
 * but not looked up. Parse opens the JSON and gives the root to a Reader, which works from the top
 * down and in a fixed order, because later parts are checked against earlier ones: conditions
 * against the parameters, transitions against the state paths of their layer. The first problem
 * found ends the reading with an exception built by Fault, which carries the file and the JSON
 * place.
 */
using System.Text.Json;
using Morvane.Engine.Assets.Content;

namespace Morvane.Engine.Animation;

/// <summary>
/// Reads controllers from ".controller.json" files. A state machine:
/// <code>
/// {
///   "parameters": [ { "name": "Action", "type": "int", "default": 0 }, { "name": "bRun", "type": "bool" } ],
///   "layers": [ {
///     "name": "Base Layer",
///     "default": "Base Layer.Idle",
///     "states": [
///       { "path": "Base Layer.Idle", "clip": { "ref": "model/figure.glb#idle" }, "loop": true, "speed": 1, "hooks": [ "ResetState" ],
///         "transitions": [ { "to": "Base Layer.Run", "conditions": [ { "parameter": "bRun", "mode": "if" } ], "duration": 0.15 } ] },
///       { "path": "Combo_Machine.Attack01", "clip": { "ref": "model/figure.glb#attack" },
///         "transitions": [ { "to": "Base Layer.Idle", "exitTime": 0.9, "duration": 0.1 } ] }
///     ],
///     "anyState": [ { "to": "Hit_Machine.Hit", "conditions": [ { "parameter": "Action", "mode": "equals", "value": 31 } ] } ]
///   } ]
/// }
/// </code>
/// Parameter types: "float", "int", "bool", "trigger". Condition modes: "if", "ifNot" (bools and triggers),
/// "greater", "less", "equals", "notEquals" (numbers, against "value"). A transition has "to" and optionally
/// "conditions", "exitTime" (normalized; none: whenever the conditions hold), "duration" (seconds of
/// cross-fade, default 0), "offset" (normalized start in the destination) and, in "anyState",
/// "canTransitionToSelf" (default false). A state's "clip" is a clip reference; "loop" overrides the clip's own.
/// An override controller: <c>{ "override": { "ref": … }, "clips": { "idle": { "ref": … } } }</c>, keyed by the
/// name of the clip it replaces. References arrive packed, as <c>{ "bundle", "asset", "part" }</c>. Unknown fields,
/// types and references are refused with their place.
/// </summary>
public static class ControllerJson
{
    /// <summary>The controller the file describes, its clips and base controller found through <paramref name="resolver"/>.</summary>
    /// <exception cref="ContentException">The file is broken; the message names the file and the place.</exception>
    public static AnimationController Read(string file, string name, byte[] json, IAssetResolver resolver)
    {
        // Refused here because Parse takes a missing resolver as a wish to check only, and would
        // return a controller without its clips.
        ArgumentNullException.ThrowIfNull(resolver);
        return Parse(file, name, json, resolver);
    }

    /// <summary>Checks a file's shape without looking its references up, as the packer does.</summary>
    public static void Check(string file, byte[] json) => Parse(file, file, json, resolver: null);

    /// <summary>
    /// Every call makes its own document and Reader, so nothing is kept from one file to the next.
    /// </summary>
    private static AnimationController Parse(string file, string name, byte[] json, IAssetResolver? resolver)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are let through, although strict JSON has neither.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, $"line {ex.LineNumber + 1}", ex.Message);
        }

        // Elements cannot be read once their document is disposed, so all reading happens inside
        // this block. What is returned holds strings and numbers taken out of the document, not
        // elements.
        using (doc)
        {
            var reader = new Reader(file, name, resolver);
            var root = doc.RootElement;
            // Must come before the property lookup, which throws an exception of its own kind when
            // the root is an array or a plain value.
            reader.Expect(root, JsonValueKind.Object, "$");
            // The presence of "override" alone decides. A file with both "override" and "layers"
            // is read as an override and then refused for the unknown field "layers".
            return root.TryGetProperty("override", out _) ? reader.ReadOverride(root) : reader.ReadStateMachine(root);
        }
    }

    /// <summary>
    /// Holds what every fault and lookup needs, so the methods pass along only the element and its
    /// place.
    /// </summary>
    private sealed class Reader(string file, string name, IAssetResolver? resolver)
    {
        public OverrideController ReadOverride(JsonElement root)
        {
            Fields(root, "$", "override", "clips");
            // The property is known to exist, since Parse came here because of it. Resolve returns
            // null only without a resolver; a reference that is not found throws, so the
            // placeholder never reaches a caller of Read.
            var baseController = Resolve<AnimationController>(root.GetProperty("override"), "$.override", "controller")
                                 ?? Unchecked();
            var result = new OverrideController(name, baseController);
            if (root.TryGetProperty("clips", out var clips))
            {
                Expect(clips, JsonValueKind.Object, "$.clips");
                foreach (var p in clips.EnumerateObject())
                {
                    // While only checking, this is null for each entry, and the call still serves
                    // to check the reference's shape. The key is not compared with the clip names
                    // of the base controller.
                    if (Resolve<AnimationClip>(p.Value, $"$.clips.{p.Name}", "clip") is { } clip)
                    {
                        result[p.Name] = clip;
                    }
                }
            }

            return result;
        }

        public StateMachine ReadStateMachine(JsonElement root)
        {
            Fields(root, "$", "parameters", "layers");
            var parameters = new List<ParameterDefinition>();
            // Maps each parameter to its type for ReadCondition, so it must be full before the
            // layers are read. Names are case-sensitive: "bRun" and "brun" are two parameters.
            var kinds = new Dictionary<string, ParameterType>(StringComparer.Ordinal);
            if (root.TryGetProperty("parameters", out var ps))
            {
                var i = 0;
                foreach (var p in Items(ps, "parameters"))
                {
                    var place = $"$.parameters[{i++}]";
                    Fields(p, place, "name", "type", "default");
                    var pname = String(p, "name", place);
                    var type = String(p, "type", place) switch
                    {
                        "float" => ParameterType.Float,
                        "int" => ParameterType.Int,
                        "bool" => ParameterType.Bool,
                        "trigger" => ParameterType.Trigger,
                        var other => throw Fault($"{place}.type", $"'{other}' is no parameter type"),
                    };
                    // Any parameter type takes a number or a bool, so true on an int gives 1;
                    // without the field the value is 0.
                    var value = p.TryGetProperty("default", out var d)
                        ? d.ValueKind switch
                        {
                            JsonValueKind.True => 1f,
                            JsonValueKind.False => 0f,
                            JsonValueKind.Number => d.GetSingle(),
                            _ => throw Fault($"{place}.default", "expected a number or a bool"),
                        }
                        : 0f;
                    // Parameters are found by a hash of their name when playing, so of two with
                    // the same name only one could be reached.
                    if (!kinds.TryAdd(pname, type))
                    {
                        throw Fault($"{place}.name", $"'{pname}' is named twice");
                    }

                    // Keeps the file's order, which is also the order of the parameter values in a
                    // playback.
                    parameters.Add(new ParameterDefinition(pname, type, value));
                }
            }

            if (!root.TryGetProperty("layers", out var ls))
            {
                throw Fault("$", "no \"layers\"");
            }

            var layers = new List<ControllerLayer>();
            var li = 0;
            foreach (var l in Items(ls, "$.layers"))
            {
                layers.Add(ReadLayer(l, $"$.layers[{li++}]", kinds));
            }

            // An empty array is refused as well as a missing one, so a state machine read here has
            // at least one layer.
            if (layers.Count == 0)
            {
                throw Fault("$.layers", "no layer");
            }

            return new StateMachine(name, parameters, layers);
        }

        /// <summary>
        /// Goes through the states twice: first to collect and compare the paths, then to read each
        /// state with the full set at hand.
        /// </summary>
        private ControllerLayer ReadLayer(JsonElement l, string place, Dictionary<string, ParameterType> kinds)
        {
            Fields(l, place, "name", "default", "states", "anyState");
            var lname = String(l, "name", place);
            if (!l.TryGetProperty("states", out var ss))
            {
                throw Fault(place, "no \"states\"");
            }

            // Paths first, so that transitions may lead to states listed after them.
            var paths = new HashSet<string>(StringComparer.Ordinal);
            var si = 0;
            foreach (var s in Items(ss, $"{place}.states"))
            {
                var path = String(s, "path", $"{place}.states[{si++}]");
                if (!paths.Add(path))
                {
                    // The index has already moved on, hence the minus 1: a repeat in the third
                    // state is reported at states[2].
                    throw Fault($"{place}.states[{si - 1}].path", $"'{path}' is named twice");
                }
            }

            // Also guarantees that the first state, used below as the default, exists.
            if (paths.Count == 0)
            {
                throw Fault($"{place}.states", "no state");
            }

            var states = new List<ControllerState>();
            // Counts from 0 again, so places in the second pass match those of the first.
            si = 0;
            foreach (var s in Items(ss, $"{place}.states"))
            {
                states.Add(ReadState(s, $"{place}.states[{si++}]", paths, kinds));
            }

            var first = states[0].Path;
            // Without "default" the layer starts in the first state listed, so reordering the
            // states of such a layer changes where it starts.
            var defaultState = l.TryGetProperty("default", out _) ? String(l, "default", place) : first;
            if (!paths.Contains(defaultState))
            {
                throw Fault($"{place}.default", $"'{defaultState}' is no state of the layer");
            }

            // Targets are checked against this layer's paths only, so no transition can lead into
            // another layer.
            var any = l.TryGetProperty("anyState", out var a) ? ReadTransitions(a, $"{place}.anyState", paths, kinds, anyState: true) : [];
            return new ControllerLayer(lname, defaultState, states) { AnyStateTransitions = any };
        }

        private ControllerState ReadState(JsonElement s, string place, HashSet<string> paths, Dictionary<string, ParameterType> kinds)
        {
            Fields(s, place, "path", "clip", "speed", "loop", "hooks", "transitions");
            // A state may have no clip at all. The clip is also null while only checking, so null
            // here does not mean that the field was missing.
            var clip = s.TryGetProperty("clip", out var c) ? Resolve<AnimationClip>(c, $"{place}.clip", "clip") : null;

            var hooks = new List<string>();
            if (s.TryGetProperty("hooks", out var hs))
            {
                var hi = 0;
                foreach (var h in Items(hs, $"{place}.hooks"))
                {
                    // Makes sure of a string, so GetString cannot return null below. Whether a
                    // hook of that name exists is not looked up here.
                    Expect(h, JsonValueKind.String, $"{place}.hooks[{hi++}]");
                    hooks.Add(h.GetString()!);
                }
            }

            // Speed is taken as given, with zero and negative numbers allowed. Loop stays null
            // when the field is missing, which keeps "not set" apart from false.
            return new ControllerState(String(s, "path", place), clip)
            {
                Speed = s.TryGetProperty("speed", out _) ? Number(s, "speed", place) : 1f,
                Loop = s.TryGetProperty("loop", out _) ? Bool(s, "loop", place) : null,
                Hooks = hooks,
                Transitions = s.TryGetProperty("transitions", out var ts)
                    ? ReadTransitions(ts, $"{place}.transitions", paths, kinds, anyState: false)
                    : [],
            };
        }

        /// <summary>
        /// Reads both kinds of transition list; the flag only changes which fields are allowed. The
        /// order is kept and matters, as a playback takes the first transition that fits.
        /// </summary>
        private List<StateTransition> ReadTransitions(
            JsonElement ts,
            string place,
            HashSet<string> paths,
            Dictionary<string, ParameterType> kinds,
            bool anyState)
        {
            var list = new List<StateTransition>();
            var ti = 0;
            foreach (var t in Items(ts, place))
            {
                var tp = $"{place}[{ti++}]";
                // "exitTime" is refused for any-state transitions, and "canTransitionToSelf" for a
                // state's own, which may simply name their own state as the target.
                if (anyState)
                {
                    Fields(t, tp, "to", "conditions", "duration", "offset", "canTransitionToSelf");
                }
                else
                {
                    Fields(t, tp, "to", "conditions", "exitTime", "duration", "offset");
                }

                var to = String(t, "to", tp);
                if (!paths.Contains(to))
                {
                    throw Fault($"{tp}.to", $"'{to}' is no state of the layer");
                }

                var conditions = new List<TransitionCondition>();
                if (t.TryGetProperty("conditions", out var cs))
                {
                    var ci = 0;
                    foreach (var c in Items(cs, $"{tp}.conditions"))
                    {
                        conditions.Add(ReadCondition(c, $"{tp}.conditions[{ci++}]", kinds));
                    }
                }

                float? exit = t.TryGetProperty("exitTime", out _) ? Number(t, "exitTime", tp) : null;
                // An empty condition list counts as true when playing, so without an exit time the
                // state would be left in the first step that looks for a transition.
                if (exit is null && conditions.Count == 0)
                {
                    throw Fault(tp, "a transition needs conditions or an exit time");
                }

                // Missing numbers become 0: no duration means a cut instead of a fade, and no
                // offset means starting at the beginning of the destination.
                list.Add(new StateTransition(to, conditions)
                {
                    ExitTime = exit,
                    Duration = t.TryGetProperty("duration", out _) ? Number(t, "duration", tp) : 0f,
                    Offset = t.TryGetProperty("offset", out _) ? Number(t, "offset", tp) : 0f,
                    CanTransitionToSelf = t.TryGetProperty("canTransitionToSelf", out _) && Bool(t, "canTransitionToSelf", tp),
                });
            }

            return list;
        }

        /// <summary>
        /// Checks the mode against the parameter's type, so that a playback can compare plain
        /// floats without looking at types.
        /// </summary>
        private TransitionCondition ReadCondition(JsonElement c, string place, Dictionary<string, ParameterType> kinds)
        {
            Fields(c, place, "parameter", "mode", "value");
            var parameter = String(c, "parameter", place);
            if (!kinds.TryGetValue(parameter, out var kind))
            {
                throw Fault($"{place}.parameter", $"'{parameter}' is no parameter");
            }

            var mode = String(c, "mode", place) switch
            {
                "if" => ConditionMode.If,
                "ifNot" => ConditionMode.IfNot,
                "greater" => ConditionMode.Greater,
                "less" => ConditionMode.Less,
                "equals" => ConditionMode.Equals,
                "notEquals" => ConditionMode.NotEquals,
                var other => throw Fault($"{place}.mode", $"'{other}' is no condition mode"),
            };
            var flag = kind is ParameterType.Bool or ParameterType.Trigger;
            // The pattern test binds tighter than the comparison, so this asks whether exactly one
            // side is a flag. An int with "if" gives false against true and is refused, as is a
            // trigger with "greater"; an int with "equals" gives false twice and passes.
            if (flag != mode is ConditionMode.If or ConditionMode.IfNot)
            {
                throw Fault($"{place}.mode", flag ? $"'{parameter}' is a bool or trigger: use \"if\" or \"ifNot\"" : $"'{parameter}' is a number: compare it");
            }

            // Flags are tested against 0 alone, so their threshold stays 0 and "value" is not
            // read. For numbers "value" is required, and Number refuses a condition without it.
            return new TransitionCondition(parameter, mode, flag ? 0f : Number(c, "value", place));
        }

        /// <summary>
        /// Compares with a single kind, which does not suit bools, as JSON has separate kinds for
        /// true and false; Bool tests those itself. An explicit null is a kind of its own and is
        /// refused too.
        /// </summary>
        public void Expect(JsonElement e, JsonValueKind kind, string place)
        {
            if (e.ValueKind != kind)
            {
                throw Fault(place, $"expected {kind.ToString().ToLowerInvariant()}, found {e.ValueKind.ToString().ToLowerInvariant()}");
            }
        }

        /// <summary>
        /// Checks first, because enumerating anything but an array throws an exception that names
        /// neither file nor place.
        /// </summary>
        private JsonElement.ArrayEnumerator Items(JsonElement e, string place)
        {
            Expect(e, JsonValueKind.Array, place);
            return e.EnumerateArray();
        }

        /// <summary>
        /// Refuses unknown names, so a misspelt optional field is reported instead of silently
        /// falling back to its default. Names are case-sensitive. Missing fields are not noticed
        /// here but where each one is read.
        /// </summary>
        private void Fields(JsonElement e, string place, params string[] known)
        {
            Expect(e, JsonValueKind.Object, place);
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(known, p.Name) < 0)
                {
                    throw Fault(place, $"unknown field \"{p.Name}\"");
                }
            }
        }

        /// <summary>
        /// For required fields; optional ones are tested for presence by the caller first. An empty
        /// string passes.
        /// </summary>
        private string String(JsonElement e, string field, string place)
        {
            if (!e.TryGetProperty(field, out var v))
            {
                throw Fault(place, $"no \"{field}\"");
            }

            Expect(v, JsonValueKind.String, $"{place}.{field}");
            return v.GetString()!;
        }

        private float Number(JsonElement e, string field, string place)
        {
            if (!e.TryGetProperty(field, out var v))
            {
                throw Fault(place, $"no \"{field}\"");
            }

            Expect(v, JsonValueKind.Number, $"{place}.{field}");
            return v.GetSingle();
        }

        /// <summary>
        /// Only for fields known to be there: the lookup throws an exception without a place when
        /// the field is missing, so callers test for it first.
        /// </summary>
        private bool Bool(JsonElement e, string field, string place)
        {
            var v = e.GetProperty(field);
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault($"{place}.{field}", "expected true or false"),
            };
        }

        /// <summary>A packed reference; none while only checking.</summary>
        private T? Resolve<T>(JsonElement e, string place, string kind)
            where T : Asset
        {
            // The shape is checked before the resolver is looked at, so Check finds a malformed
            // reference as well.
            Fields(e, place, "bundle", "asset", "part");
            var reference = new AssetReference(
                String(e, "bundle", place),
                String(e, "asset", place),
                e.TryGetProperty("part", out _) ? String(e, "part", place) : null);
            // This is the only way to a null result; with a resolver the method returns an asset
            // or throws.
            if (resolver is null)
            {
                return null;
            }

            // The arm for the wanted type comes first, then the one for nothing found, so the last
            // sees only assets of another type and can name that type in the message.
            return resolver.Resolve(reference) switch
            {
                T found => found,
                null => throw Fault(place, $"no {kind} {reference}"),
                var other => throw Fault(place, $"{reference} is a {other.GetType().Name}, not a {kind}"),
            };
        }

        /// <summary>What an override stands on while its file is only checked.</summary>
        private static StateMachine Unchecked() =>
            new("unchecked", [], [new ControllerLayer("Base Layer", "Base Layer.Empty", [new ControllerState("Base Layer.Empty", null)])]);

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write throw in front,
        /// also inside a switch arm, and the compiler sees that the path ends there.
        /// </summary>
        private ContentException Fault(string place, string problem) => new(file, place, problem);
    }
}
