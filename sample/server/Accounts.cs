namespace Morvane.Sample.Server;

/// <summary>Gives each account one uid for the life of the server; a returning account gets its uid again.</summary>
public sealed class Accounts
{
    private const long FirstUid = 10001;

    private readonly Dictionary<string, long> uids = new(StringComparer.Ordinal);

    public long UidOf(string account)
    {
        ArgumentNullException.ThrowIfNull(account);
        if (!uids.TryGetValue(account, out var uid))
        {
            uid = FirstUid + uids.Count;
            uids.Add(account, uid);
        }

        return uid;
    }
}
