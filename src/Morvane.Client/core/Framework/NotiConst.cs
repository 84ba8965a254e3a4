/*
 * Defines the message names that senders and receivers of facade messages share, and the
 * name-and-body pair in which ThreadManager delivers its results.
 */
namespace Morvane.Core;

/// <summary>Names of facade messages.</summary>
public static class NotiConst
{
    public const string START_UP = "StartUp";
    public const string DISPATCH_MESSAGE = "DispatchMessage";
    public const string UPDATE_MESSAGE = "UpdateMessage";
    public const string UPDATE_EXTRACT = "UpdateExtract";
    public const string UPDATE_SIZE = "UpdateSize";
    /// <summary>
    /// ThreadManager uses this both as the key of a download job and as the name of a finished
    /// result, for extract jobs too.
    /// </summary>
    public const string UPDATE_DOWNLOAD = "UpdateDownload";
    public const string UPDATE_COUNT = "UpdateCount";
    public const string UPDATE_PROGRESS = "UpdateProgress";
    public const string UPDATE_COMPLETE = "UpdateComplete";
    public const string UPDATE_FAIL = "UpdateFail";
    public const string DOWNLOAD_NEWCLIENT = "DOWNLOAD_NEWCLIENT";
}

/// <summary>A worker-thread result: the facade message to send and its body.</summary>
[Lua.LuaExport]
public sealed class NotiData(string name, object? param)
{
    [Lua.LuaExport] public string evName = name;
    [Lua.LuaExport] public object? evParam = param;
}
