using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.Services;

namespace Morvane.World;

public sealed partial class SceneManager
{
    public const string OnLoadSceneEndFunc = "Network.OnLoadSceneEnd";
    public const float CloseLoadingDelay = 0.2f;
    private const string QualityLevelKey = "QualityLevel";
    private const string FailureTitle = "提示";
    private const string WeatherFolder = "effect/ui/";
    private static readonly Vector3 WeatherOffset = new(0, 0, 1);

    public const string CheckMainPlayerIsDeadCall = "CheckMainPlayerIsDead";
    public const float CheckMainPlayerIsDeadDelay = 1f;
    public const string ShadowProjectorName = "ShadowProjector";
    private const string BloomKey = "BloomOptimized";
    private static readonly Vector3 ShadowProjectorAngles = new(-5, 8, 0);

    public void OnMainPlayerLoadEnd()
    {
        Messenger.Broadcast(EventName.E_AutoFightEnd);
        Hud.HeadInfoMgr.Instance.ShowAllHeadInfo(true);
        Hud.DamageTextMgr.inst.view.Name = Hud.DamageTextMgr.LayerName;
        var record = Core.LuaHelper.GetObjectManager()?.GetMainPlayerData();
        job = record?.baseData.job ?? 0;
        mainPlayerObj = record?.mySelf;
        Invoke(CheckMainPlayerIsDeadCall, CheckMainPlayerIsDead, CheckMainPlayerIsDeadDelay);
        DoMainPlayerLoadEnd();
    }

    /// <summary>A main player that arrives with no HP left goes through the death handling.</summary>
    public void CheckMainPlayerIsDead()
    {
        if (mainPlayerObj.Exists() && mainPlayerObj.GetComponent<Hud.Player>() is { } player)
        {
            player.UpdateHp(player.hp, EnumType.DamageType.ATTACK, 0);
        }
    }

    private void DoMainPlayerLoadEnd()
    {
        if (Camera.Main is not { } camera || !camera.Exists())
        {
            CannotFinish("map " + sceneID + " has no main camera");
            return;
        }

        if (camera.GetComponent<Actions.MyCamera>() is null)
        {
            camera.Entity.AddComponent<Actions.MyCamera>();
        }

        SetCamera();
        LoadSafeArea();
        var shadow = new Entity(ShadowProjectorName);
        shadow.Transform.SetParent(camera.Transform, worldPositionStays: false);
        shadow.Transform.LocalPosition = Vector3.Zero;
        shadow.Transform.LocalEulerAngles = ShadowProjectorAngles;
        shadow.AddComponent<Actions.ShadowProjector>();
        var orbit = camera.GetComponent<Hud.CameraRotateAround>() ?? camera.Entity.AddComponent<Hud.CameraRotateAround>();
        mainPlayerObj = Core.LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf;
        if (!orbit.target.Exists() && mainPlayerObj.Exists())
        {
            orbit.target = mainPlayerObj;
        }

        orbit.distance = camera.GetComponent<Actions.MyCamera>()!.Distance;

        string music;
        string weather;
        using (var row = Row(sceneID))
        {
            if (row is null)
            {
                CannotFinish("map " + sceneID + " has no row in " + MapTable);
                return;
            }

            music = Text(row, "music");
            weather = Text(row, "weather_id");
        }

        if (weather.Length > 0)
        {
            Core.LuaHelper.GetResManager()?.LoadPrefab(WeatherFolder, weather, asset => AddWeather(camera, asset));
        }

        PlayBackSound(music);
        if (camera.GetComponent<CameraShake>() is null)
        {
            camera.Entity.AddComponent<CameraShake>();
        }

        if (Runtime.Settings().GetInt(Core.AppConst.AppPrefix + BloomKey, 0) == 1)
        {
            var bloom = camera.Entity.AddComponent<Bloom>();
            bloom.Threshold = 0.3f;
            bloom.Intensity = 0.2f;
            bloom.Enabled = false;
        }

        // Off until the main player dies.
        camera.Entity.AddComponent<Hud.GreyScreen>().Enabled = false;
        PrepareFirstPortal(LoadEndActions);
    }

    /// <summary>The weather effect rides just in front of the main camera.</summary>
    private static void AddWeather(Camera camera, Asset asset)
    {
        if (!camera.Exists() || asset is not Template template)
        {
            return;
        }

        var effect = EngineObject.Instantiate(template.Root, camera.Transform);
        effect.SetActive(true);
        effect.Transform.LocalPosition = WeatherOffset;
        effect.Transform.LocalScale = Vector3.One;
        effect.Transform.LocalRotation = Quaternion.Identity;
    }

    private void LoadEndActions()
    {
        Net.ScriptCall.Run(OnLoadSceneEndFunc);
        Util.SetQualityLevel(Runtime.Settings().GetInt(Core.AppConst.AppPrefix + QualityLevelKey, 1));
        Invoke(nameof(DelayCloseLoading), DelayCloseLoading, CloseLoadingDelay);
    }

    public void DelayCloseLoading()
    {
        if (!CloseLoadingView())
        {
            return;
        }

        Messenger.Broadcast(EventName.E_EnterScene);
    }

    /// <summary>Closes the loading view and unloads its packages; false when none was open.</summary>
    private bool CloseLoadingView()
    {
        if (loadingView is null)
        {
            return false;
        }

        var view = loadingView;
        loadingView = null;
        progressBar = null;
        loadingFlag = null;
        view.RemoveFromParent();
        var panels = Core.LuaHelper.GetPanelManager();
        panels?.RemovePackage(LoadingPackage, view);
        if (!string.IsNullOrEmpty(loadBG))
        {
            panels?.RemovePackage(loadBG);
        }

        return true;
    }

    /// <summary>
    /// The road cannot go on while the map loads: say what is missing, in the log and in the message box, and leave the
    /// client able to enter the next map: the map is dropped from the queue, and one announced meanwhile loads next.
    /// </summary>
    internal void CannotGoOn(string what)
    {
        Report(what);
        bLoadingScene = false;
        var next = GetNextLoadScene();
        if (next > 0)
        {
            Messenger.Broadcast(EventName.E_StartLoadScene, next);
            return;
        }

        CloseLoadingView();
    }

    /// <summary>The map is in but cannot be entered; the view closes unless a newer load has taken it over.</summary>
    private void CannotFinish(string what)
    {
        Report(what);
        if (!bLoadingScene && sceneIDQueue.Count == 0)
        {
            CloseLoadingView();
        }
    }

    private static void Report(string what)
    {
        var text = "进入场景失败: " + what;
        Log.Error(text);
        MessageTipPanel.ShowBox(text, null, null, FailureTitle, MessageState.OK);
    }

    /// <summary>The single-mode load of a map's scene ended without the scene.</summary>
    internal void OnMapSceneFailed(string sceneName, string why) =>
        CannotGoOn("the scene '" + sceneName + "' cannot be loaded (" + why + ")");

    /// <summary>Switches the background music to the map's track.</summary>
    public void PlayBackSound(string track)
    {
        var sound = Core.LuaHelper.GetSoundManager();
        if (!string.IsNullOrEmpty(lastSound))
        {
            sound?.PlayBacksound(track, false);
        }

        // A map without music is quiet; there is no track of no name to load.
        if (track.Length > 0)
        {
            sound?.PlayBacksound(track, true);
        }

        lastSound = track;
    }

    /// <summary>Plays the map's track again from its start, or stops it; nothing before a map track was started.</summary>
    [Lua.LuaExport]
    public void PlayBackSound(bool play)
    {
        if (!string.IsNullOrEmpty(lastSound))
        {
            Core.LuaHelper.GetSoundManager()?.IsCanPlayBacksound(play ? 1 : 0);
        }
    }
}
