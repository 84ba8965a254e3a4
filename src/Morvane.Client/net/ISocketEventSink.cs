namespace Morvane.Net;

/// <summary>
/// Where the socket client posts what it receives. Both members are called on the socket's I/O threads, and
/// <see cref="AddEvent"/> under the connection's own lock: they must be quick and must not call back into the client.
/// </summary>
public interface ISocketEventSink
{
    /// <summary>
    /// A received message (its id, and a reading buffer whose position lies behind the id) or a connection event
    /// (<see cref="Protocal"/>, with a writing buffer). The buffer belongs to the receiver from then on.
    /// </summary>
    void AddEvent(int id, ByteBuffer data);

    /// <summary>A live connection has ended and its event has been posted.</summary>
    void OnConnectionLost();
}
