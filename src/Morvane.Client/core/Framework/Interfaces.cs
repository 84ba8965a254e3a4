namespace Morvane.Core;

/// <summary>A facade message: a name, a body of any kind and an optional type.</summary>
public interface IMessage
{
    string Name { get; }

    object? Body { get; set; }

    string? Type { get; set; }

    string ToString();
}

/// <summary>Maps message names to command factories and to the views that subscribed to them.</summary>
public interface IController
{
    void RegisterCommand(string messageName, Func<object> commandType);

    void RegisterViewCommand(IView view, string[] commandNames);

    void ExecuteCommand(IMessage message);

    void RemoveCommand(string messageName);

    void RemoveViewCommand(IView view, string[] commandNames);

    bool HasCommand(string messageName);
}

public interface ICommand
{
    void Execute(IMessage message);
}

public interface IView
{
    void OnMessage(IMessage message);
}
