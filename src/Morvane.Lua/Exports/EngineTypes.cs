using Morvane.Engine.Input;

namespace Morvane.Lua.Exports;

/// <summary>The engine's types as the scripts see them: objects, their transforms and components.</summary>
[LuaExportType(typeof(EngineObject), "Name", "Instantiate", "Destroy", "DestroyImmediate")]
[LuaExportType(
    typeof(Entity), "new", "Transform", "Tag", "Layer", "ActiveSelf", "ActiveInHierarchy", "SetActive", "CompareTag",
    "SetLayerRecursively")]
[LuaExportType(typeof(Component), "Entity", "Transform", "Enabled", "IsActiveAndEnabled", "Tag")]
[LuaExportType(
    typeof(Transform), "Parent", "Root", "ChildCount", "GetChild", "Children", "SiblingIndex", "SetSiblingIndex",
    "SetAsFirstSibling", "SetAsLastSibling", "SetParent", "Find", "IsChildOf", "LocalPosition", "LocalRotation",
    "LocalScale", "LocalEulerAngles", "Position", "Rotation", "EulerAngles", "LossyScale", "Forward", "Right", "Up",
    "TransformPoint", "InverseTransformPoint", "TransformDirection", "InverseTransformDirection", "LookAt", "Translate",
    "Rotate", "SetLocalPlacement")]
[LuaExportType(typeof(TaskHandle), "IsDone")]
[LuaExportType(typeof(Key))]
internal static class EngineTypes;

/// <summary>The clocks of the current frame.</summary>
[LuaExport]
public static class Time
{
    /// <summary>Scaled seconds of this frame (of the fixed step, inside one).</summary>
    [LuaExport]
    public static float DeltaTime => Runtime.Current.Time.DeltaTime;

    [LuaExport]
    public static float UnscaledDeltaTime => Runtime.Current.Time.UnscaledDeltaTime;

    [LuaExport]
    public static float FixedDeltaTime => Runtime.Current.Time.FixedDeltaTime;

    /// <summary>Scaled seconds since the run began.</summary>
    [LuaExport]
    public static float GameTime => Runtime.Current.Time.GameTime;

    [LuaExport]
    public static float RealTimeSinceStartup => Runtime.Current.Time.RealTimeSinceStartup;

    [LuaExport]
    public static int FrameCount => Runtime.Current.Time.FrameCount;

    /// <summary>How fast game time runs against real time; 0 pauses it.</summary>
    [LuaExport]
    public static float TimeScale
    {
        get => Runtime.Current.Time.TimeScale;
        set => Runtime.Current.Time.TimeScale = value;
    }
}

/// <summary>The keys and the mouse of the current frame.</summary>
[LuaExport]
public static class Input
{
    [LuaExport]
    public static bool GetKey(Key key) => Runtime.Current.Input().GetKey(key);

    [LuaExport]
    public static bool GetKeyDown(Key key) => Runtime.Current.Input().GetKeyDown(key);

    [LuaExport]
    public static bool GetKeyUp(Key key) => Runtime.Current.Input().GetKeyUp(key);

    [LuaExport]
    public static bool GetMouseButtonDown(int button) => Runtime.Current.Input().GetMouseButtonDown((MouseButton)button);

    [LuaExport]
    public static float GetAxis(string name) => Runtime.Current.Input().GetAxis(name);
}
