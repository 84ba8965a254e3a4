namespace Morvane.Sample.Server;

/// <summary>The ids of the sample's own messages, which the scripts write and read themselves.</summary>
public static class SampleMessages
{
    /// <summary>Client to server: the account, written as a string.</summary>
    public const int Login = 1001;

    /// <summary>Server to client: the account's uid, written as a 64-bit integer, then its hero's level as a 32-bit one.</summary>
    public const int LoginAnswer = 1002;

    /// <summary>Client to server, with no body: the hero gets on its mount, or off it.</summary>
    public const int Ride = 1003;
}
