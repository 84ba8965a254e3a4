namespace Morvane.Net;

/// <summary>
/// The run's dispatcher of received network events. Until the scene dispatcher of the network layer replaces this
/// file, every event goes to the scripts' "Network.OnSocket", scene messages included.
/// </summary>
public sealed class DataProcess
{
    public static DataProcess Instance => Runtime.Current.Local<DataProcess>();

    public void Execute(Core.IMessage message)
    {
        if (message.Body is KeyValuePair<int, ByteBuffer>(var id, var buffer))
        {
            Core.Util.CallMethod("Network.OnSocket", id, buffer);
        }
    }
}
