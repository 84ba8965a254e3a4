namespace Morvane.Core;

/// <summary>
/// The client's compiled-in configuration. The static values belong to the current engine run, so that a new run
/// starts from the defaults; the build's own values come from <see cref="ClientSettings"/>.
/// </summary>
[Lua.LuaExport]
public static class AppConst
{
    public const bool DebugMode = false;
    public const bool LuaByteMode = true;
    public const bool LuaBundleMode = true;
    public const int TimerInterval = 1;
    public const int GameFrameRate = 30;

    [Lua.LuaExport] public const string LuaTempDir = "LuaTemp/";
    [Lua.LuaExport] public const string ExtName = ".unity3d";
    [Lua.LuaExport] public const string AssetDir = "StreamingAssets";
    [Lua.LuaExport] public const string uiFileName = "ui/";
    [Lua.LuaExport] public const string aiFileName = "ai/";
    [Lua.LuaExport] public const string animationClipFileName = "animationClip/";
    [Lua.LuaExport] public const string animatorOverrideFileName = "animatorOverride/";
    [Lua.LuaExport] public const string animatorOverrideFileName_ui = "animatorOverride/ui/";
    [Lua.LuaExport] public const string actionConfigFileName = "Config/action/";
    [Lua.LuaExport] public const string effectConfigFileName = "Config/effect/";
    [Lua.LuaExport] public const string artFileName = "art/";
    [Lua.LuaExport] public const string effectFileName = "effect/";
    [Lua.LuaExport] public const string magicFileName = "magic/";
    [Lua.LuaExport] public const string modelFileName = "model/";
    [Lua.LuaExport] public const string soundFileName = "sound/";
    [Lua.LuaExport] public const string sceneFileName = "scenes/";
    [Lua.LuaExport] public const string shaderFileName = "shader/";
    [Lua.LuaExport] public const string effectFileName_tongyong = "effect/tongyong/";
    [Lua.LuaExport] public const string effectFileName_changjing = "effect/changjing/";
    [Lua.LuaExport] public const string effectFileName_buff = "effect/buff/";
    [Lua.LuaExport] public const string effectFileName_binghun = "effect/binghun/";
    [Lua.LuaExport] public const string effectFileName_dunpai = "effect/dunpai/";
    [Lua.LuaExport] public const string effectFileName_shenfa = "effect/shenfa/";
    [Lua.LuaExport] public const string effectFileName_lingyu = "effect/lingyu/";
    [Lua.LuaExport] public const string effectFileName_xianti = "effect/xianti/";
    [Lua.LuaExport] public const string effectFileName_fabao = "effect/fabao/";

    private static Values V => Runtime.Current.Local<Values>();

    [Lua.LuaExport] public static bool UpdateMode { get => V.UpdateMode; set => V.UpdateMode = value; }

    [Lua.LuaExport] public static string AppName { get => V.AppName; set => V.AppName = value ?? ""; }

    [Lua.LuaExport] public static string AppPrefix { get => V.AppPrefix; set => V.AppPrefix = value ?? ""; }

    [Lua.LuaExport] public static string WebUrl { get => V.WebUrl; set => V.WebUrl = value ?? ""; }

    [Lua.LuaExport] public static string UserId { get => V.UserId; set => V.UserId = value ?? ""; }

    [Lua.LuaExport] public static int SocketPort { get => V.SocketPort; set => V.SocketPort = value; }

    [Lua.LuaExport] public static string SocketAddress { get => V.SocketAddress; set => V.SocketAddress = value ?? ""; }

    [Lua.LuaExport] public static string Version { get => V.Version; set => V.Version = value ?? ""; }

    [Lua.LuaExport] public static Vector2 DesignDPI { get => V.DesignDPI; set => V.DesignDPI = value; }

    [Lua.LuaExport] public static bool bDebugLog { get => V.bDebugLog; set => V.bDebugLog = value; }

    [Lua.LuaExport] public static bool bFpsAndPing { get => V.bFpsAndPing; set => V.bFpsAndPing = value; }

    [Lua.LuaExport] public static string PlatformName => "android/";

    /// <summary>The engine's application data folder: where the program's own files lie.</summary>
    [Lua.LuaExport] public static string FrameworkRoot => AppContext.BaseDirectory.TrimEnd('/', '\\');

    /// <summary>The installed package's own version string, which stands when no update announced another.</summary>
    public static string PackageVersion => V.PackageVersion;

    /// <summary>The crash-report service's application id.</summary>
    public static string CrashReportId => V.CrashReportId;

    /// <summary>The game server the launcher names ("host:port"), for the scripts to connect to; empty when none was named.</summary>
    [Lua.LuaExport] public static string GameServer => V.GameServer;

    /// <summary>The update server's base address (host, port 80 unless the setting names one, path "/old/").</summary>
    public static string UpdateBaseAddress(string host) => "http://" + host + "/old/";

    /// <summary>Puts the build's values in place of the defaults, before anything reads them.</summary>
    public static void Configure(ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var v = V;
        v.UpdateMode = settings.UpdateMode;
        v.AppName = settings.AppName;
        v.AppPrefix = settings.AppName + "_";
        v.WebUrl = UpdateBaseAddress(settings.UpdateHost) + PlatformName + AssetDir + "/";
        v.PackageVersion = settings.Version;
        v.CrashReportId = settings.CrashReportId;
        v.GameServer = settings.GameServer;
    }

    /// <summary>The static values of one run, in the order the defaults are set.</summary>
    private sealed class Values
    {
        public bool UpdateMode;
        public string AppName = "qorv";
        public string AppPrefix = "qorv_";
        public string WebUrl = UpdateBaseAddress("127.0.0.1") + "android/" + "StreamingAssets/";
        public string UserId = "";
        public int SocketPort;
        public string SocketAddress = "";
        public string Version = "1.0.1";
        public Vector2 DesignDPI = new(1334, 750);
        public bool bDebugLog = true;
        public bool bFpsAndPing = true;
        public string PackageVersion = "1.0.1";
        public string CrashReportId = "0000000000";
        public string GameServer = "";
    }
}
