namespace Morvane.Net;

/// <summary>
/// The network manager's start and shut-down calls into the scripts, which the boot needs. The connection, the
/// heartbeat and the receive queue come with the network layer, which replaces this file.
/// </summary>
[Lua.LuaExport]
public sealed class NetworkManager : Core.Manager
{
    /// <summary>Tells the scripts that the network layer is ready.</summary>
    public void OnInit() => LuaManager?.GetLuaFunction("Network.Start")?.Call();

    /// <summary>Tells the scripts that the network layer shuts down.</summary>
    public void Unload() => LuaManager?.GetLuaFunction("Network.Unload")?.Call();
}
