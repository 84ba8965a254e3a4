using System.Collections;
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using Morvane.Engine.Rendering;
using Morvane.Hud;

namespace Morvane.World;

/// <summary>The main camera of each map, the layer groups it draws, and the scripted camera and portal animations.</summary>
public sealed partial class SceneManager
{
    public const string PortalTable = "portalData";
    public const string CameraAniTable = "jingtoudonghuaData";
    public const string CameraAniController = "scene_camera_ani";
    public const string PortalEffectFolder = "effect/sence_effect/";
    public const string ShowStateFunc = "MainCtrl.ShowState";
    public const string FirstDoThingFunc = "MainCtrl.FirstDoThing";
    public const string ScenePlayerName = "player_scene";
    public const float FarClip = 200f;
    public const float FarClipFirstPortal = 500f;
    public const float FieldOfView = 40f;
    public const float StoppedAcceleration = 0f;
    public const float WalkingAcceleration = 9999f;

    private const string BaseLayer = "Base Layer.";
    private const string JobClipPrefix = "10";
    private const string CloneStatePrefix = "sence_ani_0";
    private const string FirstPortalEffect = "effect_changjing1";
    private const string JobPortalEffectPrefix = "effect_changjing_2_";
    private const string PortalEffectPrefix = "effect_changjing";
    private const string CameraXKey = "3DCameraX";
    private const string CameraYKey = "3DCameraY";
    private const string CameraTypeKey = "cameraType";
    private const int JobAni = 2;
    private const int FirstPortal = 1;
    private const int FirstPortalAni = 1;
    private const int RidgeMap = 2;
    private const float RidgeHeight = 60f;
    private const float RidgeHighYaw = -35f;
    private const float RidgeLowYaw = 55f;

    /// <summary>Portal-jump effects by camera-animation id − 1, loaded once per map.</summary>
    public readonly Dictionary<int, Entity> sceneJumpFxDic = [];

    /// <summary>The last hide request of each layer group; true culls it from the main camera.</summary>
    public bool bShowMonster = true;
    public bool bShowPlayer = true;
    public bool bShowEffect = true;

    /// <summary>The cut-scene clone's model prepared for the first portal's animation.</summary>
    public Entity? sceneModel;

    /// <summary>Counts portal animations, so that a clone arriving after its animation gave up is thrown away.</summary>
    private int jumpSeq;

    private static Entity? MainPlayerRoot => Core.LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf;

    /// <summary>Sets the main camera up for the current map from its row and the player's stored view.</summary>
    public void SetCamera()
    {
        if (Camera.Main is not { } camera || !camera.Exists())
        {
            return;
        }

        var follow = camera.GetComponent<MyCamera>() ?? camera.Entity.AddComponent<MyCamera>();
        HideMonsterOrPlayerOrEffect(bShowMonster, bShowPlayer, bShowEffect);
        camera.FarClipPlane = FarClip;
        camera.FieldOfView = FieldOfView;
        camera.Transform.LocalScale = Vector3.One;
        float rx;
        float ry;
        float distance;
        using (var row = Row(sceneID))
        {
            if (row is null)
            {
                return;
            }

            rx = Float(row, "rotation_x");
            ry = Float(row, "rotation_y");
            distance = Float(row, "distance");
        }

        if (!follow.target.Exists())
        {
            follow.target = mainPlayerObj;
        }

        if (!follow.target.Exists())
        {
            return;
        }

        if (Globals.Instance.bLockCamera)
        {
            follow.RotateX = rx;
            follow.RotateY = ry;
        }
        else
        {
            var x = Util.GetFloat(CameraXKey);
            var y = Util.GetFloat(CameraYKey);
            camera.Transform.Rotation = Angles.FromEuler(x != 0f ? x : rx, y != 0f ? y : ry, 0f);
        }

        follow.Distance = distance;
        follow.TargetOffset = new Vector3(0, 1, 0);
    }

    /// <summary>Culls layer groups from the main camera: true leaves monsters, players and pets, or effects out.</summary>
    [Lua.LuaExport]
    public void HideMonsterOrPlayerOrEffect(bool bMonster, bool bPlayer, bool bEffect)
    {
        if (Camera.Main is { } camera && camera.Exists())
        {
            var mask = LayerMask.Everything.Without(Engine.Objects.Layers.Ui)
                .Without(GameLayers.Layer(GameLayers.Vui)).Without(GameLayers.Layer(GameLayers.HiddenVui));
            if (bMonster)
            {
                mask = mask.Without(GameLayers.Layer(GameLayers.Monster));
            }

            if (bPlayer)
            {
                mask = mask.Without(GameLayers.Layer(GameLayers.Player)).Without(GameLayers.Layer(GameLayers.Pet));
            }

            if (bEffect)
            {
                mask = mask.Without(GameLayers.Layer(GameLayers.Effect));
            }

            camera.CullingMask = mask;
        }

        bShowMonster = bMonster;
        bShowPlayer = bPlayer;
        bShowEffect = bEffect;
    }

    [Lua.LuaExport]
    public void SetLockCamera(bool bLock)
    {
        Globals.Instance.bLockCamera = bLock;
        SetCamera();
    }

    /// <summary>On the ridge map the locked camera looks the other way once the player is up on the heights.</summary>
    [Lua.LuaExport]
    public void ChangeCameraRotate()
    {
        if (sceneID != RidgeMap || !Globals.Instance.bLockCamera || Camera.Main is not { } camera || !camera.Exists())
        {
            return;
        }

        var follow = camera.GetComponent<MyCamera>() ?? camera.Entity.AddComponent<MyCamera>();
        if (MainPlayerRoot is { } player && player.Exists())
        {
            follow.RotateY = player.Transform.Position.Y > RidgeHeight ? RidgeHighYaw : RidgeLowYaw;
        }
    }

    /// <summary>The scripts' form: <paramref name="cb"/> is called once when the clip starts, and released.</summary>
    [Lua.LuaExport]
    public void StartCameraAni(int id, Lua.LuaFunction? cb) => StartCameraAni(id, cb is null ? null : () =>
    {
        cb.Call();
        cb.Dispose();
    });

    /// <summary>Plays camera animation <paramref name="id"/>: the follow camera lets go and the player and head bars hide until it ends.</summary>
    public void StartCameraAni(int id, Action? cb)
    {
        if (Camera.Main is not { } camera || !camera.Exists())
        {
            return;
        }

        bInCameraAni = true;
        var aniName = CameraAniName(id);
        if (camera.GetComponent<MyCamera>() is { } follow)
        {
            follow.target = null;
        }

        if (camera.GetComponent<CameraRotateAround>() is { } orbit)
        {
            orbit.Enabled = false;
        }

        HeadInfoMgr.Instance?.ShowAllHeadInfo(false);
        if (MainPlayerRoot is { } player && player.Exists())
        {
            player.Transform.LocalScale = Vector3.Zero;
            SetAcceleration(player, StoppedAcceleration);
        }

        Util.CallMethod(ShowStateFunc, false);
        var animator = camera.GetComponent<Animator>() ?? camera.Entity.AddComponent<Animator>();
        animator.Enabled = true;
        if (animator.Controller is not null)
        {
            PlayCameraAni(animator, id, aniName, cb);
            return;
        }

        // The controller comes once per camera; one that failed before is asked for again.
        if (Core.LuaHelper.GetResManager() is not { } resources)
        {
            GiveBackCamera(tellScripts: true);
            return;
        }

        resources.LoadPrefab(AppConst.animatorOverrideFileName, CameraAniController, asset =>
        {
            if (!animator.Exists())
            {
                return;
            }

            if (asset is not AnimationController controller)
            {
                GiveBackCamera(tellScripts: true);
                return;
            }

            animator.Controller = controller;
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            PlayCameraAni(animator, id, aniName, cb);
        }, () =>
        {
            // Without its controller the camera cannot play: it goes back to the player at once.
            Log.Warning("Camera animation " + id + ": the controller '" + CameraAniController + "' cannot be loaded.");
            GiveBackCamera(tellScripts: true);
        });
    }

    private void PlayCameraAni(Animator animator, int id, string aniName, Action? cb)
    {
        if (!animator.Exists())
        {
            return;
        }

        animator.Rebind();
        if (id == JobAni)
        {
            aniName = JobClipPrefix + job.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        animator.Play(BaseLayer + aniName);
        cb?.Invoke();
        var length = GetLengthByName(aniName);
        StartTask(EndCameraAni(length));
        if (id == FirstPortalAni)
        {
            StartTask(EndNewbieStory(FirstPortal, null, length));
        }
    }

    /// <summary>The length of the first clip of that name on the main camera's controller; 0 when there is none.</summary>
    public float GetLengthByName(string name)
    {
        if (Camera.Main?.GetComponent<Animator>()?.Controller is not { } controller)
        {
            return 0f;
        }

        foreach (var clip in controller.AnimationClips)
        {
            if (clip.Name == name)
            {
                return clip.Length;
            }
        }

        return 0f;
    }

    public IEnumerator EndCameraAni(float length)
    {
        yield return Wait.Seconds(length);
        GiveBackCamera(tellScripts: true);
    }

    /// <summary>
    /// The end of a camera animation, also when one cannot play: the follow camera takes the player again, the player
    /// and the head bars show, and the camera set-up is applied anew.
    /// </summary>
    private void GiveBackCamera(bool tellScripts)
    {
        bInCameraAni = false;
        if (Camera.Main is not { } camera || !camera.Exists())
        {
            return;
        }

        if (camera.GetComponent<MyCamera>() is { } follow)
        {
            follow.Enabled = false;
            follow.Enabled = true;
        }

        HeadInfoMgr.Instance?.ShowAllHeadInfo(true);
        if (MainPlayerRoot is { } player && player.Exists())
        {
            player.Transform.LocalScale = Vector3.One;
            SetAcceleration(player, WalkingAcceleration);
            var ride = Core.LuaHelper.GetObjectManager()?.GetMainPlayerData().baseData.showData.rideID ?? 0;
            if (ride != 0 && player.Transform.Find("mount") is { } mount)
            {
                mount.LocalScale = Vector3.One;
            }
        }

        if (camera.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }

        SetCamera();
        if (camera.GetComponent<CameraRotateAround>() is { } orbit)
        {
            orbit.Enabled = true;
        }

        if (tellScripts)
        {
            Util.CallMethod(ShowStateFunc, true);
        }
    }

    /// <summary>Plays a portal's jump: the camera clip with a clone of the main player and the portal's effect beside it.</summary>
    [Lua.LuaExport]
    public void PlaySceneJumpAni(int portalID)
    {
        if (portalID == FirstPortal)
        {
            PlaySceneJumpAniFirst();
            return;
        }

        int id;
        using (var row = Core.LuaHelper.GetDataTableManager()?.GetData(portalID, PortalTable))
        {
            id = Int(row, "jingtou_id");
        }

        if (id == 0)
        {
            return;
        }

        bInCameraAni = true;
        if (Camera.Main?.GetComponent<MyCamera>() is { } follow)
        {
            follow.target = null;
        }

        if (MainPlayerRoot is { } player && player.Exists())
        {
            SetAcceleration(player, StoppedAcceleration);
        }

        var aniName = CameraAniName(id);
        if (aniName.Length == 0 && id != JobAni)
        {
            Log.Warning("Portal " + portalID + ": camera animation " + id + " has no row in " + CameraAniTable + "; nothing plays.");
            GiveBackCamera(tellScripts: false);
            return;
        }

        if (Core.LuaHelper.GetObjectManager() is not { } objects)
        {
            GiveBackCamera(tellScripts: false);
            return;
        }

        var seq = ++jumpSeq;
        objects.LoadScenePlayer(model => OnJumpClone(seq, id, portalID, aniName, model), () => CloneMissing(seq));
    }

    /// <summary>The cut-scene clone could not be built: the portal animation gives the camera and the player back.</summary>
    private void CloneMissing(int seq)
    {
        if (seq != jumpSeq)
        {
            return;
        }

        jumpSeq++;
        Log.Warning("Portal animation: the cut-scene clone of the main player could not be built; the camera goes back to the player.");
        GiveBackCamera(tellScripts: false);
    }

    private void OnJumpClone(int seq, int id, int portalID, string aniName, Entity model)
    {
        if (seq != jumpSeq)
        {
            DropClone(model);
            return;
        }

        if (sceneJumpFxDic.TryGetValue(id - 1, out var fx) && fx.Exists())
        {
            PlayJump(id, portalID, aniName, model, fx);
            return;
        }

        var effect = id == JobAni
            ? JobPortalEffectPrefix + ((job * 1000) + 110101).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : PortalEffectPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        void Missing()
        {
            Log.Warning("Portal animation " + id + ": the effect '" + effect + "' cannot be loaded; the camera goes back to the player.");
            DropClone(model);
            GiveBackCamera(tellScripts: false);
        }

        if (Core.LuaHelper.GetResManager() is not { } resources)
        {
            Missing();
            return;
        }

        resources.LoadPrefab(PortalEffectFolder, effect, asset =>
        {
            if (seq != jumpSeq)
            {
                DropClone(model);
                return;
            }

            if (asset is not Template template)
            {
                Missing();
                return;
            }

            var instance = EngineObject.Instantiate(template.Root);
            sceneJumpFxDic.TryAdd(id - 1, instance);
            instance.SetActive(false);
            PlayJump(id, portalID, aniName, model, instance);
        }, Missing);
    }

    private void PlayJump(int id, int portalID, string aniName, Entity model, Entity fx)
    {
        if (!model.Exists() || !fx.Exists())
        {
            GiveBackCamera(tellScripts: false);
            return;
        }

        StartCameraAni(id, () =>
        {
            var name = id == JobAni ? JobClipPrefix + job.ToString(System.Globalization.CultureInfo.InvariantCulture) : aniName;
            StartTask(EndNewbieStory(portalID, fx, GetLengthByName(name), model));
        });
        model.SetActive(true);
        fx.SetActive(true);
        model.GetComponent<Animator>()?.Play(BaseLayer + CloneStatePrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The first portal's animation, whose effect and clone were prepared at load end when the camera is free.</summary>
    public void PlaySceneJumpAniFirst()
    {
        StartCameraAni(FirstPortalAni, (Action?)null);
        if (Camera.Main is { } camera && camera.Exists())
        {
            camera.FarClipPlane = FarClipFirstPortal;
        }

        if (sceneJumpFxDic.TryGetValue(0, out var fx) && fx.Exists())
        {
            fx.SetActive(true);
        }

        if (sceneModel.Exists())
        {
            sceneModel.SetActive(true);
            sceneModel.GetComponent<Animator>()?.Play(BaseLayer + CloneStatePrefix + FirstPortalAni.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The end of a portal animation: its cut-scene clone goes (the one that played, when it is known, else the first),
    /// and its effect hides, or for the first portal goes.
    /// </summary>
    public IEnumerator EndNewbieStory(int portalID, Entity? fx, float delay, Entity? model = null)
    {
        yield return Wait.Seconds(delay);
        if (model.Exists() && model.Transform.Parent?.Entity is { Name: ScenePlayerName } own)
        {
            // A jump's own clone, not the first portal's prepared one, which would leave this one standing.
            EngineObject.Destroy(own);
        }
        else if (MainPlayerRoot is { } player && player.Exists() && player.Transform.Parent is { } parent)
        {
            foreach (var child in parent.Children)
            {
                if (child.Entity.Name == ScenePlayerName)
                {
                    EngineObject.Destroy(child.Entity);
                    break;
                }
            }
        }

        if (model is null || portalID == FirstPortal)
        {
            if (sceneModel.Exists())
            {
                EngineObject.Destroy(sceneModel);
            }

            sceneModel = null;
        }

        if (portalID == FirstPortal)
        {
            Net.ScriptCall.Run(FirstDoThingFunc);
            if (sceneJumpFxDic.Remove(0, out var first) && first.Exists())
            {
                EngineObject.Destroy(first);
            }
        }
        else if (fx.Exists())
        {
            fx.SetActive(false);
        }
    }

    /// <summary>A portal trigger fired: the jump plays when the portal leads within this map; the server hears of it in any case.</summary>
    public void OnTransferScene(int toScene, int portalID, Vector3 pos)
    {
        if (toScene == sceneID)
        {
            PlaySceneJumpAni(portalID);
        }

        Core.LuaHelper.GetNetManager()?.SendEnterPortal(portalID);
    }

    /// <summary>Forgets the per-map pieces of the camera animations; they died with the map.</summary>
    public void ClearData()
    {
        sceneJumpFxDic.Clear();
        sceneModel = null;

        // Pieces still on their way belong to the map that is going.
        jumpSeq++;
        prepareSeq++;
    }

    /// <summary>
    /// With a free camera the first portal's pieces are prepared before the map is entered: the controller, the effect
    /// and the clone. A piece that does not come leaves the rest out; the map is entered all the same.
    /// </summary>
    private void PrepareFirstPortal(Action then)
    {
        if (Util.GetInt(CameraTypeKey) != 0 || Core.LuaHelper.GetResManager() is not { } resources)
        {
            then();
            return;
        }

        var done = false;
        var seq = ++prepareSeq;
        void Finish()
        {
            if (!done && seq == prepareSeq)
            {
                done = true;
                then();
            }
        }

        resources.LoadPrefab(AppConst.animatorOverrideFileName, CameraAniController, _ =>
            resources.LoadPrefab(PortalEffectFolder, FirstPortalEffect, asset =>
            {
                if (seq != prepareSeq)
                {
                    return;
                }

                if (asset is Template template)
                {
                    var fx = EngineObject.Instantiate(template.Root);
                    fx.SetActive(false);
                    sceneJumpFxDic[0] = fx;
                }

                if (Core.LuaHelper.GetObjectManager() is not { } objects)
                {
                    Finish();
                    return;
                }

                objects.LoadScenePlayer(model =>
                {
                    if (done || seq != prepareSeq)
                    {
                        DropClone(model);
                        return;
                    }

                    sceneModel = model;
                    Finish();
                }, () =>
                {
                    if (seq == prepareSeq)
                    {
                        Log.Warning("The first portal's cut-scene clone could not be built; the map is entered without it.");
                    }

                    Finish();
                });
            }, Finish), Finish);
    }

    /// <summary>Counts load-end preparations, so that one overtaken by a scene change does nothing more.</summary>
    private int prepareSeq;

    private static void DropClone(Entity model)
    {
        if (model.Exists())
        {
            var clone = model.Transform.Parent?.Entity;
            EngineObject.Destroy(clone is { Name: ScenePlayerName } ? clone : model);
        }
    }

    private static string CameraAniName(int id)
    {
        using var row = Core.LuaHelper.GetDataTableManager()?.GetData(id, CameraAniTable);
        return Text(row, "resources");
    }

    private static void SetAcceleration(Entity player, float acceleration)
    {
        if (player.GetComponent<NavMeshAgent>() is { } agent)
        {
            agent.acceleration = acceleration;
        }
    }

    internal static float Float(Lua.LuaTable? row, string field) => row?.Get<object?>(field) switch
    {
        double d => (float)d,
        long l => l,
        int i => i,
        string s when float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) => v,
        _ => 0f,
    };
}
