/*
 * Outward calls from the scripts, such as Login, LoginOut and SubmitExtraData, go to the current
 * channel SDK and do nothing on PLATFORM_LOCAL. Results come back as strings through the callback
 * methods, which pass them to named script functions or load a scene. Start publishes the
 * component as the run's Instance and adds the ChannelSdkHandle beside it. Next is the separate
 * step that lets the start-up proceed, by enabling components on the same object.
 */
using Morvane.Core;
using Morvane.Engine.Device;
using Morvane.Engine.Storage;

namespace Morvane.Services;

/// <summary>
/// The bridge between the channel SDK, the start-up and the scripts: it gates the start-up on the SDK's initialisation
/// report, starts login and logout, reports roles, and passes login results and account changes to the scripts.
/// </summary>
[Lua.LuaExport]
public sealed class SdkManager : Component
{
    [Lua.LuaExport]
    public SDK_PLATFORM_ID platformId = SDK_PLATFORM_ID.PLATFORM_LOCAL;

    [Lua.LuaExport] public string userAccount => "";
    [Lua.LuaExport] public string userId => "";
    [Lua.LuaExport] public string time => "";
    [Lua.LuaExport] public string sign => "";
    [Lua.LuaExport] public string token => "";
    [Lua.LuaExport] public string msg => "";

    public static SdkManager? Instance => Runtime.Current.Local<Holder>().Instance;

    /// <summary>
    /// Only PLATFORM_LOCAL counts as local; PLATFORM_LOCAL_VN and PLATFORM_LOCAL_TW go through the
    /// SDK like any other channel.
    /// </summary>
    private bool IsLocal => platformId == SDK_PLATFORM_ID.PLATFORM_LOCAL;

    private static IChannelSdk Sdk => LocalChannelSdk.Current;

    [Lua.LuaExport]
    public static SdkManager? GetSdkMananger() => Instance;

    /// <summary>The start gate: enables the start-up component and the package manager beside it.</summary>
    [Lua.LuaExport]
    public void Next()
    {
        // Both components are looked up on this object and are optional: a missing one is passed
        // over and the other is still enabled.
        if (GetComponent<Main>() is { } main)
        {
            main.Enabled = true;
        }

        if (GetComponent<DownLoadPackageMgr>() is { } packages)
        {
            packages.Enabled = true;
        }

        Engine.Log.Error("platformId = " + platformId + "Next");
    }

    [Lua.LuaExport]
    public void Login()
    {
        if (IsLocal)
        {
            return;
        }

        Engine.Log.Warning("登录渠道ID: ---->>>>" + platformId);
        Sdk.Login();
    }

    [Lua.LuaExport]
    public void LoginOut()
    {
        if (!IsLocal)
        {
            Sdk.Logout();
        }
    }

    /// <summary>Reports the role of a script table to the channel, by its "dataType".</summary>
    [Lua.LuaExport]
    public void SubmitExtraData(Lua.LuaTable extraData)
    {
        if (IsLocal)
        {
            return;
        }

        // Turns a script value into text: a missing key gives an empty string, and numbers are
        // formatted independently of the phone's language. A dataType of 2.0 therefore becomes "2"
        // and matches the cases below, and 12.5 keeps its point where some cultures would write a
        // comma.
        string Text(string key) => extraData[key] switch
        {
            null => "",
            double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
            var v => v.ToString() ?? "",
        };

        var role = new ChannelRole
        {
            Balance = Text("moneyNum"),
            RoleId = Text("roleID"),
            RoleLevel = Text("roleLevel"),
            RoleName = Text("roleName"),
            GuildName = "",
            ServerId = Text("serverID"),
            ServerName = Text("serverName"),
            VipLevel = Text("vip"),
            RoleCreateTime = Util.GetTimeStamp(true),
        };
        _ = Text("platformUserID");
        // Types 2 and 3 are both sent as a role update; any other value sends nothing.
        switch (Text("dataType"))
        {
            case "0": Sdk.SubmitCreateRole(role); break;
            case "1": Sdk.SubmitEnterGame(role); break;
            case "2" or "3": Sdk.SubmitUpdateRole(role); break;
        }
    }

    /// <summary>
    /// Unlike login and logout, this asks the SDK on a local build too.
    /// </summary>
    [Lua.LuaExport]
    public int GetChannelType() => Sdk.ChannelType;

    /// <summary>Hands "user id;token" to the scripts; only the user id is logged.</summary>
    [Lua.LuaExport]
    public void LoginResultCallback(string result)
    {
        // For "42;abc" the log shows 42, while the scripts receive the whole string and must split
        // it themselves.
        var semicolon = result.IndexOf(';', StringComparison.Ordinal);
        Engine.Log.Warning("登录:" + (semicolon < 0 ? result : result[..semicolon]));
        LuaFunction("LoginCtrl.CS_ACCOUNT_LOGIN_TYPE")?.Call(result);
    }

    [Lua.LuaExport]
    public void ChangeAccountCallBack(string result)
    {
        Engine.Log.Warning("切换账号:" + result);
        LuaFunction("Game.ChangeAccount")?.Call(result);
    }

    [Lua.LuaExport]
    public void StartGameCallBack(string result)
    {
        Engine.Log.Warning("StartGameCallBack");
        // Only these two channels change scene here; for the others the callback just logs and the
        // current scene stays.
        var scene = platformId switch
        {
            SDK_PLATFORM_ID.PLATFORM_STORE_VN => "DownloadObb",
            SDK_PLATFORM_ID.PLATFORM_LOCAL_VN => "Launch",
            _ => null,
        };
        if (scene is not null)
        {
            Runtime.Scenes.Load(scene);
        }
    }

    [Lua.LuaExport]
    public void Log(string text) => Engine.Log.Info(text);

    protected override void Start()
    {
        var persistent = Runtime.Device().Folders.PersistentData;
        // The file's presence is the switch: mirroring starts only if Log.Log already exists in
        // the persistent folder, and it is not created here.
        if (File.Exists(persistent + "/Log.Log"))
        {
            Runtime.Log.MirrorTo(persistent + "/Log.Log");
        }

        // A local build stores the privacy agreement as accepted at each start; on other channels
        // the stored value is left alone.
        if (IsLocal)
        {
            Runtime.Settings().SetInt("isAgreePrivacyAgreement", 1);
        }

        // Until this has run, Instance and GetSdkMananger give null, so callers have to allow for
        // that.
        Runtime.Local<Holder>().Instance = this;
        Entity.AddComponent<ChannelSdkHandle>();
    }

    /// <summary>
    /// Gives null when no Lua manager is found, in which case the callbacks drop the result after
    /// logging it.
    /// </summary>
    private static Lua.LuaFunction? LuaFunction(string name) =>
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaFunction(name);

    /// <summary>
    /// Held in the run's local storage instead of a static field, so the instance belongs to one
    /// run and is not shared with another.
    /// </summary>
    private sealed class Holder
    {
        public SdkManager? Instance;
    }
}
