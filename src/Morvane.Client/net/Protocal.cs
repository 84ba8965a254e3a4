namespace Morvane.Net;

/// <summary>The connection events, posted with ids that share the space of the message ids.</summary>
public static class Protocal
{
    /// <summary>The connection is established.</summary>
    public const int Connect = 11;

    /// <summary>The connection ended through a failure, a local close included.</summary>
    public const int Exception = 12;

    /// <summary>The server closed the connection.</summary>
    public const int Disconnect = 13;

    /// <summary>The connect attempt failed.</summary>
    public const int ServerColse = 14;
}

/// <summary>Why a live connection ended.</summary>
public enum DisType
{
    Exception = 0,
    Disconnect = 1,
}
