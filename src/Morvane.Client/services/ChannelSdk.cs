namespace Morvane.Services;

/// <summary>A user of the channel: id, name, login token and a message.</summary>
public sealed record ChannelUser(string UserId, string UserName, string Token, string Message);

/// <summary>A role as the channel hears of it.</summary>
public sealed record ChannelRole
{
    public string ServerId { get; init; } = "";
    public string ServerName { get; init; } = "";
    public string RoleId { get; init; } = "";
    public string RoleName { get; init; } = "";
    public string RoleLevel { get; init; } = "";
    public string VipLevel { get; init; } = "";
    public string Balance { get; init; } = "";
    public string GuildName { get; init; } = "";
    public string RoleCreateTime { get; init; } = "";
}

/// <summary>What the channel tells the game; the SDK calls these on the main thread.</summary>
public interface IChannelListener
{
    void OnInitSuccess();

    void OnInitFailed(string error);

    void OnLoginSuccess(ChannelUser user);

    void OnSwitchAccount(ChannelUser user);

    void OnLoginFailed(string error);

    void OnLogoutSuccess();

    void OnSucceed(string text);

    void OnFailed(string text);

    void OnExitSuccess();
}

/// <summary>The channel SDK: account login, logout, role reports and the exit dialog.</summary>
public interface IChannelSdk
{
    void SetListener(IChannelListener listener);

    void Login();

    void Logout();

    int ChannelType { get; }

    void SubmitCreateRole(ChannelRole role);

    void SubmitEnterGame(ChannelRole role);

    void SubmitUpdateRole(ChannelRole role);

    bool HasExitDialog { get; }

    void ShowExitDialog();

    void ExitGame();
}

/// <summary>
/// The local channel: it reports its initialisation as soon as a listener is set, logs in a guest, and takes role
/// reports without sending them anywhere. Every build here uses it.
/// </summary>
public sealed class LocalChannelSdk : IChannelSdk
{
    private IChannelListener? listener;

    /// <summary>The run's channel SDK.</summary>
    public static IChannelSdk Current => Runtime.Current.Local<IChannelSdk>(static _ => new LocalChannelSdk());

    public int ChannelType => 0;

    public bool HasExitDialog => false;

    /// <summary>The role reports received, newest last.</summary>
    public List<(string Kind, ChannelRole Role)> Reports { get; } = [];

    public void SetListener(IChannelListener listener)
    {
        this.listener = listener;
        listener.OnInitSuccess();
    }

    public void Login() => listener?.OnLoginSuccess(new ChannelUser("guest", "guest", Guid.NewGuid().ToString("N"), ""));

    public void Logout() => listener?.OnLogoutSuccess();

    public void SubmitCreateRole(ChannelRole role) => Reports.Add(("create", role));

    public void SubmitEnterGame(ChannelRole role) => Reports.Add(("enter", role));

    public void SubmitUpdateRole(ChannelRole role) => Reports.Add(("update", role));

    public void ShowExitDialog()
    {
    }

    public void ExitGame() => Core.Util.QuitGame();
}
