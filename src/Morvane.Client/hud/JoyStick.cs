/*
 * Turns stick drags and taps on the world into bus messages and script calls. Init builds the
 * JoyStickModule and subscribes to it, to the stage and to the bus; TearDown undoes that and also
 * runs on destroy. A tap goes through OnStageClick, which finds the main player's components,
 * casts a ray and acts by the layer it hits: units and buildings go to the scripts, ground is
 * broadcast as a move and gets the marker. The flag bClick shuts taps out during a drag, a scene
 * change or the marker's load.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Input;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Ui;
using Morvane.Ui.Display;

namespace Morvane.Hud;

/// <summary>
/// The main view's input: the stick steers the main player, a tap on the world walks, selects or warns, a marker
/// shows where the ground was tapped; it also watches the frame rate and the server's ping answers.
/// </summary>
public sealed partial class JoyStick : Component
{
    public const string ClickFxFolder = "effect/tongyong/";
    public const string ClickFxName = "fx_changjing_dianjidimian";
    public const float RayLength = 200f;
    public const float SelectRadius = 1f;
    public const float ClickCountReset = 3f;
    public const float ClickFxSeconds = 1.5f;
    private const int LingChiWarning = 1;

    public UiComponent? mainView;
    public JoyStickModule? joystick;
    public Entity? clickFx;
    public AnimatorController? aniCtrl;
    public NavMeshAgent? navMeshAgent;
    /// <summary>
    /// Follows the flag of the last E_ClickMove, so a walk begun by a tap here clears it.
    /// </summary>
    public bool bPathfindByTask;
    public bool bClick = true;
    /// <summary>
    /// Holds 1 between a tap that only warned and the next accepted tap, or until the timer puts it
    /// back to 0.
    /// </summary>
    public int clickCount;

    private bool bound;

    private static LuaManager? Scripts => AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua);

    /// <summary>Builds the stick on the view and starts hearing taps and the bus.</summary>
    public void Init(UiComponent view)
    {
        ArgumentNullException.ThrowIfNull(view);
        mainView = view;
        joystick = new JoyStickModule(view);
        joystick.onMove.Add(OnStickMove);
        joystick.onEnd.Add(OnStickEnd);
        InitWatch(view);
        Stage.Of(Runtime).OnClick.Add(OnStageClick);
        Messenger.AddListener(EventName.E_ReceivePingPong, OnReceivePingPong);
        Messenger.AddListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.AddListener(EventName.E_LoadSceneEnd, OnLoadSceneEnd);
        Messenger.AddListener<Vector3, bool>(EventName.E_ClickMove, OnClickMove);
        bound = true;
    }

    /// <summary>Unbinds everything <see cref="Init"/> bound; the component itself stays.</summary>
    public void TearDown()
    {
        // OnDestroy calls this again after an explicit TearDown, and a component that was never
        // bound has nothing to remove.
        if (!bound)
        {
            return;
        }

        bound = false;
        Messenger.RemoveListener(EventName.E_ReceivePingPong, OnReceivePingPong);
        Messenger.RemoveListener<int>(EventName.E_ChangeScene, OnChangeScene);
        Messenger.RemoveListener(EventName.E_LoadSceneEnd, OnLoadSceneEnd);
        Messenger.RemoveListener<Vector3, bool>(EventName.E_ClickMove, OnClickMove);
        Stage.Of(Runtime).OnClick.Remove(OnStageClick);
        joystick?.Dispose();
        joystick = null;
        CancelInvoke(nameof(ChectNetWork));
    }

    protected override void OnDestroy() => TearDown();

    private void OnStickMove(UiEventContext context)
    {
        bClick = false;
        Messenger.Broadcast(EventName.E_JoystickMove, context.Data is Vector2 offset ? offset : Vector2.Zero);
    }

    private void OnStickEnd()
    {
        bClick = true;
        Messenger.Broadcast(EventName.E_JoystickEnd);
    }

    private void OnClickMove(Vector3 point, bool byTask) => bPathfindByTask = byTask;

    private void OnChangeScene(int id)
    {
        if (clickFx.Exists())
        {
            clickFx.SetActive(false);
        }

        // Stays shut until OnLoadSceneEnd, so a tap can't walk the player in a scene that is being
        // replaced.
        bClick = false;
    }

    private void OnLoadSceneEnd()
    {
        bClick = true;
        receivePing = true;
    }

    public void ResetClickCount() => clickCount = 0;

    public void CancelShow()
    {
        if (clickFx.Exists())
        {
            clickFx.SetActive(false);
        }
    }

    public void ChectNetWork() => Net.ScriptCall.Run(HudScripts.OnDisconnect);

    /// <summary>A tap anywhere on the screen; only taps off the UI reach the world.</summary>
    private void OnStageClick(UiEventContext context)
    {
        var stage = Stage.Of(Runtime);
        // A tap is also dropped without a living main camera, during a camera animation, while
        // bClick is shut and, on Android, with more than one finger down.
        if (context.Initiator is UiObject || Camera.Main is not { } camera || !camera.Exists() || World.SceneManager.bInCameraAni ||
            !bClick || (Runtime.Platform == PlatformKind.Android && Runtime.Input().TouchCount > 1))
        {
            return;
        }

        // Both references are kept between taps and looked up again once either of them is missing
        // or destroyed.
        if (!aniCtrl.Exists() || !navMeshAgent.Exists())
        {
            var root = LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf;
            if (root.Exists())
            {
                aniCtrl = root.GetComponentInChildren<MainPlayerAniController>(includeInactive: true);
                navMeshAgent = root.GetComponent<NavMeshAgent>();
            }
        }

        if (!aniCtrl.Exists() || !navMeshAgent.Exists())
        {
            return;
        }

        // The first tap during a task path only warns; a second one within a while walks off the path.
        if (clickCount++ == 0 && !aniCtrl.bAuto && navMeshAgent.IsActiveAndEnabled && bPathfindByTask)
        {
            // The post-increment runs on each tap that gets this far, whatever the other
            // conditions say. On a task path the first tap finds 0, warns and leaves 1; a tap
            // within 3 seconds finds 1, fails the test and walks; after that the timer has
            // restored 0 and a tap warns again.
            Invoke(nameof(ResetClickCount), ResetClickCount, ClickCountReset);
            Net.ScriptCall.Run(HudScripts.ErrorMessage);
            return;
        }

        // Also takes back the increment of a tap that needed no warning, so counting starts from 0
        // again.
        clickCount = 0;
        var screen = stage.StageToScreen(context.InputEvent.Position);
        var ray = camera.ScreenPointToRay(new Vector3(screen, 0f));
        var mask = GameLayers.Mask(GameLayers.Ground, GameLayers.Build, GameLayers.Player, GameLayers.Npc);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, RayLength, mask))
        {
            return;
        }

        var layer = hit.entity.Layer;
        if (layer == GameLayers.Layer(GameLayers.Player) || layer == GameLayers.Layer(GameLayers.Npc))
        {
            ReportUnits(hit.transform);
        }
        else if (layer == GameLayers.Layer(GameLayers.Ground))
        {
            if (Globals.Instance.curSceneType == EnumType.SceneType.LingChiScene)
            {
                // In this scene a ground tap gives a message in place of a walk; taps on units and
                // buildings still go through.
                Util.CallMethod(HudScripts.ErrorText, LingChiWarning);
                return;
            }

            // The message also comes back to OnClickMove here, where false clears bPathfindByTask,
            // so the next tap isn't held up by the warning.
            Messenger.Broadcast(EventName.E_ClickMove, hit.point, false);
            ShowClickFx(hit.point);
        }
        else if (hit.transform.Parent?.Entity.GetComponent<Unit>() is { } building)
        {
            // The unit is looked for on the parent of the tapped transform, not on the transform
            // itself.
            Scripts?.GetLuaFunction(HudScripts.ClickSpecialModel)?.Call((int)building.objectType, building.tempID, building.uid);
        }
    }

    /// <summary>Hands the friendly units around a tapped player or NPC to the scripts: NPCs by template, others by uid.</summary>
    private static void ReportUnits(Transform tapped)
    {
        if (Scripts is not { State: { } lua } scripts || scripts.GetLuaFunction(HudScripts.ClickModel) is not { } func)
        {
            return;
        }

        using var ids = lua.NewTable();
        using var names = lua.NewTable();
        var count = 0;
        foreach (var collider in GameTool.FindNearestObjects(tapped, true, SelectRadius))
        {
            if (collider.Entity.GetComponent<Unit>() is not { } unit)
            {
                continue;
            }

            // Counts only colliders with a Unit, so the keys run from 1 without gaps, as a Lua
            // list needs: of three colliders with the second lacking a Unit, the tables get keys 1
            // and 2 and the count is 2.
            count++;
            ids.Set(count, unit.objectType == EnumType.ObjectType.NPC ? unit.tempID : unit.uid);
            names.Set(count, unit.name);
        }

        func.Call(count, ids, names);
    }

    /// <summary>Shows the tap marker at the point; the first one is loaded, and taps wait for it.</summary>
    public void ShowClickFx(Vector3 point)
    {
        if (clickFx.Exists())
        {
            // The hide still pending from the previous tap would cut this showing short.
            CancelInvoke(nameof(CancelShow));
            Invoke(nameof(CancelShow), CancelShow, ClickFxSeconds);
            clickFx.SetActive(false);
            clickFx.SetActive(true);
            clickFx.Transform.Position = point;
            return;
        }

        if (LuaHelper.GetResManager() is not { } resources)
        {
            return;
        }

        // Taps are shut during the load so that a second one can't start another load and leave
        // two markers.
        bClick = false;
        resources.LoadPrefab(ClickFxFolder, ClickFxName, asset =>
        {
            bClick = true;
            // The load may finish after this component's entity is gone; no marker is created
            // then.
            if (!Entity.Exists() || asset is not Template template)
            {
                return;
            }

            clickFx = EngineObject.Instantiate(template.Root);
            clickFx.Transform.Position = point;
            clickFx.SetActive(true);
            Invoke(nameof(CancelShow), CancelShow, ClickFxSeconds);
        }, () =>
        {
            // No marker to show: taps go on without one.
            bClick = true;
        });
    }
}
