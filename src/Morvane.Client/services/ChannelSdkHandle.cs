/*
 * Logs each channel SDK event and passes those that matter to the login flow on to SdkManager.
 * Start registers this component as the listener, and LocalChannelSdk answers with OnInitSuccess
 * inside that same call. Bridge is looked up at each event; while it is null, the event is only
 * logged.
 */
using Morvane.Engine.Input;

namespace Morvane.Services;

/// <summary>Receives the channel SDK's callbacks and routes them into <see cref="SdkManager"/>.</summary>
public sealed class ChannelSdkHandle : Component, IChannelListener, IUpdatable
{
    private static SdkManager? Bridge => SdkManager.Instance;

    public void OnInitSuccess()
    {
        Note("onInit", "Success");
        Bridge?.Next();
    }

    /// <summary>
    /// A failed initialisation calls Next just as success does, so it does not hold up the
    /// sequence.
    /// </summary>
    public void OnInitFailed(string error)
    {
        Note("onInitFailed", "msg: " + error);
        Bridge?.Next();
    }

    public void OnLoginSuccess(ChannelUser user)
    {
        Note("1onLoginSuccess", UserText(user));
        // Id and token travel as one string joined by a semicolon; the local guest gives "guest;"
        // followed by 32 hex digits.
        Bridge?.LoginResultCallback(user.UserId + ";" + user.Token);
    }

    public void OnSwitchAccount(ChannelUser user)
    {
        Note("onLoginSuccess", UserText(user));
        Bridge?.ChangeAccountCallBack("");
    }

    public void OnLoginFailed(string error) => Note("onLoginFailed", "msg: " + error);

    public void OnLogoutSuccess()
    {
        Note("onLogoutSuccess", "");
        Bridge?.ChangeAccountCallBack("");
    }

    public void OnSucceed(string text) => Note("onSucceed", text);

    public void OnFailed(string text) => Note("onFailed", "msg: " + text);

    public void OnExitSuccess()
    {
        Note("onExitSuccess", "");
        LocalChannelSdk.Current.ExitGame();
    }

    protected override void Start() => LocalChannelSdk.Current.SetListener(this);

    void IUpdatable.Update()
    {
        // Escape is left alone unless the channel brings its own dialog; LocalChannelSdk reports
        // none.
        if (Runtime.Platform == PlatformKind.Android && Runtime.Input().GetKeyDown(Key.Escape) && LocalChannelSdk.Current.HasExitDialog)
        {
            LocalChannelSdk.Current.ShowExitDialog();
        }
    }

    private static string UserText(ChannelUser user) => "uid: " + user.UserId + " ,username: " + user.UserName + ", msg: " + user.Message;

    private static void Note(string title, string message) => Log.Error("title: " + title + ", message: " + message);
}
