using Morvane.Net;

namespace Morvane.Sample.Server;

/// <summary>Handles one message of a session; the body's read position lies just behind the message id.</summary>
public delegate void MessageHandler(Session session, ByteBuffer body);

/// <summary>The server's handlers by message id. Every handler runs on the server's one logic loop, one message at a time.</summary>
public sealed class MessageHandlers
{
    private readonly Dictionary<int, MessageHandler> handlers = [];

    /// <summary>Sets the handler of <paramref name="id"/>, replacing any earlier one.</summary>
    public void Register(int id, MessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers[id] = handler;
    }

    public bool TryGet(int id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MessageHandler? handler) =>
        handlers.TryGetValue(id, out handler);
}
