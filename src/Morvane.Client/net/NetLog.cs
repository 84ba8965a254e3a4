namespace Morvane.Net;

/// <summary>The network layer's log lines, all written through here.</summary>
internal static class NetLog
{
    /// <summary>A warning line of the network layer.</summary>
    public static void Warning(string text) => Log.Warning(text);

    /// <summary>A debug line, which the serializer writes on failures.</summary>
    public static void Debug(string text) => Log.Info(text);

    /// <summary>A failure with its stack, for the engine's error log.</summary>
    public static void Failure(Exception ex, string context) => Log.Exception(ex, context);

    /// <summary>A line for the engine's error log.</summary>
    public static void EngineError(string text) => Log.Error(text);
}
