/*
 * Passes gameplay events from Messenger on to named script functions, in some cases after updating
 * compiled state such as the battle flag or the current path. It also builds a map's safe-area
 * triggers from a loaded asset and keeps two overlays as children of the main camera. Overlay
 * assets arrive through callbacks, so OnBigSkill works from the stored entities, the loading flags
 * and the last blinding request together, and ForgetOverlays resets the entities and flags.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Physics;

namespace Morvane.World;

/// <summary>Gameplay moments that the compiled side hears first, passed on to the scripts; the two screen overlays.</summary>
public sealed partial class SceneManager
{
    public const string SafeAreaFolder = "effect/changjing/";
    public const string OverlayFolder = "effect/tongyong/";
    public const ushort BlindingSkill = 9999;
    public const ushort BlizzardSkill = 31007;
    private const string BlindingOverlay = "fx_ui_zhimang";
    private const string BlizzardOverlay = "fx_ui_baofengxue";
    private static readonly Vector3 OverlayOffset = new(0, 0, 1);

    /// <summary>The blizzard overlay on the main camera; it dies with the map's camera.</summary>
    public Entity? baofengxueObj;

    /// <summary>The blinding overlay on the main camera.</summary>
    public Entity? zhimangObj;


    /// <summary>A loaded overlay is being waited for, so that a second request does not load it twice.</summary>
    private bool zhimangLoading;
    private bool baofengxueLoading;

    /// <summary>The last request for the blinding overlay, applied when a load in flight arrives.</summary>
    private bool zhimangShow;

    /// <summary>
    /// Each registration has its counterpart in RemoveFeedbackListeners, with the same type
    /// arguments and handler. An event added here must be added there too, or its handler stays
    /// registered after removal.
    /// </summary>
    private void AddFeedbackListeners()
    {
        Messenger.AddListener<bool>(EventName.E_NavMeshEnd, OnNavMeshEnd);
        Messenger.AddListener(EventName.E_InterruptCollect, OnInterruptCollect);
        Messenger.AddListener<bool>(EventName.E_InterruptDazuo, OnInterruptDazuo);
        // NewTransferTrigger.TransferScene broadcasts scene id, portal id and position in this
        // order. The first two share a type, so the compiler would not notice a swap.
        Messenger.AddListener<int, int, Vector3>(EventName.E_TransferScene, OnTransferScene);
        Messenger.AddListener(EventName.E_EnterSafeArea, OnEnterSafeArea);
        Messenger.AddListener(EventName.E_ExitSafeArea, OnExitSafeArea);
        Messenger.AddListener<bool>(EventName.E_ReceiveBattleState, OnReceiveBattleState);
        Messenger.AddListener<EnumType.AniStateType, int>(EventName.E_SkillCD, OnSkillCD);
        Messenger.AddListener(EventName.E_InterruptTrans, OnInterruptTrans);
        Messenger.AddListener<ushort, bool>(EventName.E_BigSkill, OnBigSkill);
    }

    private void RemoveFeedbackListeners()
    {
        Messenger.RemoveListener<bool>(EventName.E_NavMeshEnd, OnNavMeshEnd);
        Messenger.RemoveListener(EventName.E_InterruptCollect, OnInterruptCollect);
        Messenger.RemoveListener<bool>(EventName.E_InterruptDazuo, OnInterruptDazuo);
        Messenger.RemoveListener<int, int, Vector3>(EventName.E_TransferScene, OnTransferScene);
        Messenger.RemoveListener(EventName.E_EnterSafeArea, OnEnterSafeArea);
        Messenger.RemoveListener(EventName.E_ExitSafeArea, OnExitSafeArea);
        Messenger.RemoveListener<bool>(EventName.E_ReceiveBattleState, OnReceiveBattleState);
        Messenger.RemoveListener<EnumType.AniStateType, int>(EventName.E_SkillCD, OnSkillCD);
        Messenger.RemoveListener(EventName.E_InterruptTrans, OnInterruptTrans);
        Messenger.RemoveListener<ushort, bool>(EventName.E_BigSkill, OnBigSkill);
    }

    public void OnEnterSafeArea() => Net.ScriptCall.Run("Network.OnEnterSafeArea");

    public void OnExitSafeArea() => Net.ScriptCall.Run("Network.OnExitSafeArea");

    public void OnReceiveBattleState(bool inBattle)
    {
        // The flag is set before the scripts are called, so that compiled code they reach during
        // the call already reads the new state.
        Globals.Instance.bInBattleState = inBattle;
        Util.CallMethod("Network.OnBattleState", inBattle);
    }

    /// <summary>Tells the main view which skill button went on cooldown.</summary>
    public void OnSkillCD(EnumType.AniStateType state, int cd) => Util.CallMethod("MainCtrl.OnSkillCD", SkillSlot(state), cd);

    /// <summary>The skill button that plays an animation state; 0 for a state no button plays.</summary>
    public static int SkillSlot(EnumType.AniStateType state) => state switch
    {
        EnumType.AniStateType.Skill01 => 1,
        EnumType.AniStateType.Skill02 => 2,
        EnumType.AniStateType.Skill03 => 3,
        EnumType.AniStateType.Skill04 or EnumType.AniStateType.Skill05 or EnumType.AniStateType.Skill06 => 4,
        EnumType.AniStateType.Skill07 => 5,
        EnumType.AniStateType.Jump => 99,
        _ => 0,
    };

    public void OnNavMeshEnd(bool interrupted)
    {
        // Clearing comes before the call, so that corners set while the scripts handle the event
        // are not wiped.
        path.ClearCorners();
        Util.CallMethod("Network.OnNavMeshEnd", interrupted);
    }

    public void OnInterruptCollect() => Net.ScriptCall.Run("Network.OnInterruptCollect");

    public void OnInterruptDazuo(bool interrupted) => Util.CallMethod("OffLineExpManager.OnMeditation", interrupted);

    public void OnInterruptTrans() => Net.ScriptCall.Run("MiniMapManager.StopTransfer");

    /// <summary>Builds the map's safe-area volumes from its safe-area asset, when the map names one.</summary>
    public void LoadSafeArea()
    {
        string resource;
        // The table row is released at the end of this block; the load below needs only the
        // string.
        using (var row = Row(sceneID))
        {
            resource = Text(row, "anquanqu_resource");
        }

        if (resource.Length == 0)
        {
            return;
        }

        Core.LuaHelper.GetResManager()?.LoadPrefab(SafeAreaFolder, resource, asset =>
        {
            if (asset is not Template template)
            {
                return;
            }

            var area = EngineObject.Instantiate(template.Root);
            area.SetActive(true);
            var triggerLayer = GameLayers.Layer(GameLayers.AreaTrigger);
            // Only direct children that carry a MeshCollider become safe-area volumes; other
            // children keep their layer and get no trigger component.
            foreach (var child in area.Transform.Children)
            {
                if (child.Entity.GetComponent<MeshCollider>() is not { } collider)
                {
                    continue;
                }

                collider.isTrigger = true;
                child.Entity.Layer = triggerLayer;
                child.Entity.AddComponent<SafeAreaTrigger>();
            }

            // The root has no parent and its saved placement is overwritten here, so the
            // children's offsets within the asset act as map coordinates.
            area.Transform.SetLocalPlacement(Vector3.Zero, Quaternion.Identity, Vector3.One);
        });
    }

    /// <summary>The full-screen overlays of a skill or buff: the blinding one follows the request, the blizzard restarts.</summary>
    public void OnBigSkill(ushort skillID, bool bShow)
    {
        switch (skillID)
        {
            case BlindingSkill:
                // Stored before branching because a load in flight reads it on arrival: a show
                // followed by a hide before the asset comes leaves the overlay stored but
                // inactive.
                zhimangShow = bShow;
                if (zhimangObj.Exists())
                {
                    // Switching off first makes a repeated show a real off-and-on change, which
                    // starts the overlay afresh; a hide simply stops here.
                    zhimangObj.SetActive(false);
                    if (bShow)
                    {
                        zhimangObj.SetActive(true);
                    }
                }
                else if (bShow && !zhimangLoading)
                {
                    // Set before LoadOverlay, which calls done at once when there is no resource
                    // manager. Set afterwards, the flag would stay true and block later loads.
                    zhimangLoading = true;
                    LoadOverlay(BlindingOverlay, o =>
                    {
                        zhimangObj = o;
                        o.SetActive(zhimangShow);
                    }, () => zhimangLoading = false);
                }

                break;
            case BlizzardSkill:
                // bShow is not read in this case: either value restarts an existing overlay or
                // begins its load.
                if (baofengxueObj.Exists())
                {
                    baofengxueObj.SetActive(false);
                    baofengxueObj.SetActive(true);
                }
                else if (!baofengxueLoading)
                {
                    baofengxueLoading = true;
                    LoadOverlay(BlizzardOverlay, o => baofengxueObj = o, () => baofengxueLoading = false);
                }

                break;
        }
    }

    /// <summary>
    /// Loads an overlay and hangs it on the main camera. done runs on failure as well as arrival,
    /// so the caller's loading flag is freed and a later request can try again; store runs only
    /// once an overlay has been built.
    /// </summary>
    private static void LoadOverlay(string name, Action<Entity> store, Action done)
    {
        if (Core.LuaHelper.GetResManager() is not { } resources)
        {
            done();
            return;
        }

        resources.LoadPrefab(OverlayFolder, name, asset =>
        {
            done();
            // The camera is looked up on arrival, not at the request, as it may have changed or
            // gone while the asset loaded.
            if (asset is not Template template || Engine.Rendering.Camera.Main is not { } camera || !camera.Exists())
            {
                return;
            }

            var overlay = EngineObject.Instantiate(template.Root, camera.Transform);
            overlay.SetActive(true);
            overlay.Transform.SetLocalPlacement(OverlayOffset, Quaternion.Identity, Vector3.One);
            // Comes after the activation above, so that the blinding callback has the last word
            // and can hide the overlay again.
            store(overlay);
        }, done);
    }

    /// <summary>The overlays die with the map's camera: a new map loads them again on first use.</summary>
    private void ForgetOverlays()
    {
        baofengxueObj = null;
        zhimangObj = null;
        // A flag left true would stop the next request from loading. zhimangShow needs no reset,
        // since OnBigSkill writes it before it starts a load.
        zhimangLoading = false;
        baofengxueLoading = false;
    }
}
