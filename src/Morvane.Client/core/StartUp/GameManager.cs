using System.Collections;
using Morvane.Engine.Device;
using Morvane.Services;

namespace Morvane.Core;

/// <summary>
/// Boots the client: device settings, the update view, the network check, the optional content update, the bundle
/// manifest, then the Lua machine and the entry scripts, after which the scripts drive the client.
/// </summary>
[Lua.LuaExport]
public sealed partial class GameManager : Manager, IUpdatable
{
    /// <summary>The bold default font of the UI.</summary>
    public const string DefaultFont = "Font/ADOBE 楷体 STD";

    public UpdatePanel? updatePanel;
    public string newVersion = "";

    /// <summary>One line that says why the entry scripts could not start; none while all is well.</summary>
    public string? BootFailure { get; private set; }

    /// <summary>Forwards a memory warning to the scripts.</summary>
    [Lua.LuaExport]
    public void ReceiveMemoryWarning(string message) => LuaManager?.GetLuaFunction("Network.ReceiveMemoryWarning")?.Call();

    protected override void OnCreate()
    {
        var persistent = Runtime.Device().Folders.PersistentData;
        if (File.Exists(Util.DataPath + "/Package"))
        {
            File.Create(persistent + "/Package").Dispose();
        }

        if (File.Exists(persistent + "/Log.Log"))
        {
            Runtime.Log.MirrorTo(persistent + "/Log.Log");
        }

        Runtime.Device().RunInBackground = true;
        if (SceneLookup.FindByName("UpdatePanel")?.GetComponent<UpdatePanel>() is { } panel)
        {
            updatePanel = panel;
            panel.Init();
        }

        // The default font is drawn bold; the toolkit draws no link underlines at all.
        var fonts = Ui.Text.FontRegistry.Of(Runtime);
        fonts.DefaultFontName = DefaultFont;
        fonts.Get(DefaultFont).Bold = true;
        Init();
    }

    protected override void OnDestroy()
    {
        if (NetManager.Exists())
        {
            NetManager.Unload();
        }

        if (LuaManager.Exists())
        {
            LuaManager.Close();
        }

        Log.Info("~GameManager was destroyed");
    }

    private void Init()
    {
        EngineObject.KeepAcrossLoads(Entity);
        CheckNet();
        Runtime.Device().Screen.SleepTimeout = Screen.NeverSleep;
        Runtime.Time.TargetFrameRate = AppConst.GameFrameRate;
        Util.SetQualityLevel(1);
    }

    private void CheckNet()
    {
        if (Runtime.Device().IsMobile || Util.NetAvailable)
        {
            CheckVersionCanUpdate();
            return;
        }

        MessageTipPanel.ShowBox("当前网络异常，建议确认网络通畅后重试！", CheckNet, Util.QuitGame, "提示", MessageState.OK);
    }

    private void CheckVersionCanUpdate()
    {
        facade.SendMessageCommand(NotiConst.UPDATE_MESSAGE, "正在初始化数据，请稍等...");
        if (AppConst.UpdateMode)
        {
            StartTask(CheckVersion());
        }
        else
        {
            StartResourceInitialisation();
        }
    }

    /// <summary>Loads the manifest, settles the version and starts the scripts; the update view's completion asks for it too.</summary>
    [Lua.LuaExport]
    public void UpdateComplete() => StartResourceInitialisation();

    private void StartResourceInitialisation() => StartTask(ResourceInitialisation());

    private IEnumerator ResourceInitialisation()
    {
        var resources = ResManager;
        if (resources.Exists())
        {
            yield return StartTask(resources.LoadAssetBundleManifest());
        }

        AppConst.Version = newVersion.Length > 0 ? newVersion : AppConst.PackageVersion;
        OnInitialize();
    }

    private void OnInitialize()
    {
        try
        {
            var lua = LuaManager;
            lua?.InitStart();
            lua?.DoFile("Logic/Game");
            lua?.DoFile("Net/Network");
            NetManager?.OnInit();
            lua?.DoFile("Logic/DataTableManager");
            lua?.GetLuaFunction("Game.OnInitOK")?.Call();
        }
        catch (Lua.LuaScriptException ex)
        {
            Fail("The scripts failed to start: " + ex.Message);
            return;
        }

        Actions.Globals.Instance.AppName = AppConst.AppName;
        AppConst.AppPrefix = AppConst.AppName + "_";
    }

    /// <summary>
    /// Reports a boot that could not start the scripts. Downloaded content may be what broke, so it goes (the chat
    /// history stays): the next start runs from the packaged content and updates again from there.
    /// </summary>
    private void Fail(string text)
    {
        BootFailure = text;
        Log.Error(text);
        var separate = !SameFolder(Util.DataPath, Util.AppContentPath());
        if (separate && Directory.Exists(Util.DataPath))
        {
            ClearDownloads(separate, whole: true);
            Log.Warning("The downloaded content was removed; the next start begins from the packaged content.");
        }
    }
}
