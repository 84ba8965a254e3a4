/*
 * Registers two handlers that answer the asking session at once with a new, unfilled message; both
 * ignore the body and check neither login nor hero, so they work before a login.
 */
using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>The ping, answered at once, and the scene heartbeat, acknowledged.</summary>
public static class KeepAliveHandlers
{
    public static void Register(MessageHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        handlers.Register((int)MessageType.CS_PING_TYPE, (session, _) => session.SendScene(MessageType.SC_PING_TYPE, new SCPing()));
        handlers.Register(
            (int)MessageType.CS_SCENE_HEARTBEAT_TYPE,
            (session, _) => session.SendScene(MessageType.SC_SCENE_HEARTBEAT_TYPE, new SCSceneHeartBeat()));
    }
}
