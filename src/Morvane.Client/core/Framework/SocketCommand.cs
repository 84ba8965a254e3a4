namespace Morvane.Core;

/// <summary>Hands a received network event to the scene-message dispatcher.</summary>
public sealed class SocketCommand : ControllerCommand
{
    public override void Execute(IMessage message) => Net.DataProcess.Instance.Execute(message);
}
