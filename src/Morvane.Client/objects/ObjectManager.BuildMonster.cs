/*
 * Builds the monster-kind objects and the ring effect under some of them. LoadMonster takes the
 * monster build flag as a ticket, makes and registers the root, then either runs the monster chain
 * itself or passes root and ticket to LoadOtherMonster or LoadBuildMonster. Components go on the
 * root at once, while model, animator controller and action list arrive through nested LoadStep
 * callbacks. The ticket travels along the chain, and a path that stops early calls its ended
 * callback while one that completes calls GiveFlagBack. A new exit from a chain must do one of the
 * two.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Navigation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Objects;

/// <summary>
/// Monster-kind objects: monsters and bosses (their own chain), function NPCs, collectables and flags (the other
/// chain), buildings (the building chain); and the ring under bosses.
/// </summary>
public sealed partial class ObjectManager
{
    public const string BossRingName = "fx_boss_quan";
    public const string FlagEffectName = "fx_changjing_dianjizhanling";
    /// <summary>
    /// Script function called with true when the camera is handed to a wedding object.
    /// </summary>
    public const string SaXiTFunc = "MainCtrl.SetbtnSaXiTVisible";

    /// <summary>
    /// Together with the size below, the trigger spans 0.5 to 3.5 in height (2 ± 1.5), in the
    /// model's own space, so the model's scale applies to it.
    /// </summary>
    private static readonly Vector3 NpcTriggerCentre = new(0, 2, 0);
    private static readonly Vector3 NpcTriggerSize = new(2.5f, 3, 2.5f);
    /// <summary>
    /// Shared by a building's navigation obstacle and its box collider, so what agents walk around
    /// and what can be hit cover the same space.
    /// </summary>
    private static readonly Vector3 BuildingSize = new(10, 3, 1);
    /// <summary>
    /// Template ids of the objects that take over the camera while the main player's model is
    /// hidden for a wedding.
    /// </summary>
    private static readonly int[] WeddingCameraTemplates = [2303, 2304, 2305];

    /// <summary>Builds a queued monster-kind object; NPCs, collectables, flags and buildings go to their own builders.</summary>
    public void LoadMonster(E_MonsterData data)
    {
        var uid = data.uid;
        // An object that left while it waited in the queue is dropped here, before the flag is
        // taken, so there is nothing to give back.
        if (TakeLeaveMark(uid))
        {
            return;
        }

        // From here on the build holds the flag. The ticket names this particular build, and ended
        // carries the same ticket.
        var ticket = TakeFlag(BuildKind.Monster);
        var ended = EndEarly(BuildKind.Monster, ticket, "monster " + Dec(uid));
        if (ReadBiologyRow(data.tempID) is not { } bio)
        {
            ended("template " + data.tempID + " has no row in " + BiologyTable);
            return;
        }

        if (ReadModelRow(bio.modelID) is not { } row)
        {
            ended("model " + Dec(bio.modelID) + " has no row in " + ModelTable);
            return;
        }

        // A move received while the object was queued is newer than its record, so position and
        // angle both come from the move; without one, both come from the record.
        var moved = preObjectMoveDataDic.TryGetValue(uid, out var move);
        var place = moved ? new Vector3(move.posX, move.posY, move.posZ) : new Vector3(data.curPosX, data.curPosY, data.curPosZ);
        var angle = moved ? move.angle : data.angle;
        // Tested before the root is made, so a bad position leaves no object and no monsterDic
        // entry.
        if (!IsFinite(place) || !float.IsFinite(angle))
        {
            ended("its position is not finite");
            return;
        }

        var tag = data.enemy ? GameTags.Enmity : GameTags.Friend;
        if (CreateRoot(row.model + "_" + Dec(uid), monsterPoint, GameLayers.Layer(GameLayers.Monster), tag) is not { } root)
        {
            ended("there is no MonsterPoint");
            return;
        }

        root.Transform.Position = place;
        root.Transform.EulerAngles = new Vector3(0, angle, 0);
        // Registered before any model arrives and before the types part, so objects of each type
        // can be found by uid while they still load.
        monsterDic[uid] = root;
        // These types finish in their own builders, which now own the ticket; LoadMonster must not
        // touch the flag after handing it on. The remaining types go on below.
        switch (bio.type)
        {
            case EnumType.ObjectType.CLICK_COLLECTION or EnumType.ObjectType.QIZI or EnumType.ObjectType.FUNCTION_NPC:
                LoadOtherMonster(root, data, ticket);
                return;
            case EnumType.ObjectType.BUILD_MONSTER:
                LoadBuildMonster(root, data, ticket);
                return;
        }

        LoadStep(ModelFolder, row.model, root, asset => MonsterModelStep(root, data, bio, row, ticket, asset, ended), ended);

        // The mover takes the agent when it is added, so the agent goes on first.
        AddAgent(root, enabled: true);
        var mover = root.AddComponent<PlayerMoveCtrl>();
        mover.uid = uid;
        mover.objectType = bio.type;
        AddShadow(root);
        var monster = AddMonster(root, data, bio);
        monster.groupType = data.enemy ? EnumType.GroupType.Enmity : EnumType.GroupType.Friend;
        monster.endure = bio.endure;
        monster.threat_type = bio.threatType;
        // The height is fixed and only the radius comes from the template's row.
        var body = root.AddComponent<CapsuleCollider>();
        body.height = 2f;
        body.radius = bio.radius;
        body.centre = BodyCentre;
        if (row.effect.Length > 0)
        {
            // Reported through Ended, which is given no ticket: a failed effect neither stops the
            // monster's chain nor touches its flag.
            LoadStep(EffectFolder, row.effect, root, effect => AddEffectManager(root, effect, row.effect), Ended("monster " + Dec(uid)));
        }

        // Only these two types get the ring, which is loaded apart from the model chain.
        if (bio.type is EnumType.ObjectType.JY_MONSTER or EnumType.ObjectType.BOSS)
        {
            LoadFootFx(root);
        }
    }

    /// <summary>
    /// Adds the Monster component and fills what the builders have in common. Group, threat type
    /// and endurance are left to the caller; the building chain sets none of them.
    /// </summary>
    private static Monster AddMonster(Entity root, E_MonsterData data, BiologyRow bio)
    {
        var monster = root.AddComponent<Monster>();
        monster.uid = data.uid;
        monster.objectType = bio.type;
        monster.name = data.name ?? "";
        monster.hp = data.hp;
        monster.hpMax = data.hpMax;
        monster.tempID = data.tempID;
        monster.modelID = bio.modelID;
        monster.headOffset = bio.headOffset;
        return monster;
    }

    /// <summary>
    /// Continues a monster once its model is there: controller first, then action list, each
    /// requested only when the one before has arrived. The model stays hidden until the last step,
    /// so a chain that breaks off never shows a half-built monster.
    /// </summary>
    private void MonsterModelStep(Entity root, E_MonsterData data, BiologyRow bio, ModelRow row, int ticket, Asset asset, Action<string> ended)
    {
        if (asset is not Template template)
        {
            ended("the model " + row.model + " is not an object template");
            return;
        }

        // One scale value from the template's row is used for all three axes.
        var model = PlaceModel(template, root, active: false, Vector3.One * bio.scale, buffPoint: true);
        LoadStep(AnimatorFolder, row.animation, model, controller =>
        {
            SetAnimatorController(model, controller);
            LoadStep(ActionFolder, row.action, model, actions =>
            {
                if (ActionList(actions, "monster " + Dec(data.uid)) is not { } list)
                {
                    ended("no action list");
                    return;
                }

                var aniCtrl = model.AddComponent<MonsterAniController>();
                aniCtrl.uid = data.uid;
                aniCtrl.objectType = bio.type;
                // The list is set before the model is switched on, so the controller has its
                // actions when the model first shows.
                aniCtrl.SetActionList(list);
                model.SetActive(true);
                // Comes after the model is switched on, and hides the root above it, so a marked
                // object stays out of sight although its model is active.
                HideWhenMarked(root, data.uid);
                LoadBuff(data.uid, data.buffDataList);
                // Given back last, when the object is complete.
                GiveFlagBack(BuildKind.Monster, ticket);
            }, ended);
        }, ended);
    }

    /// <summary>A uid that the dispatcher marked while its object was building ends hidden.</summary>
    private void HideWhenMarked(Entity root, long uid)
    {
        // Only reads the mark and leaves it in the list; the object is hidden here, not destroyed.
        if (objectDestoryList.Contains(uid))
        {
            root.SetActive(false);
        }
    }

    /// <summary>Builds a function NPC, a click collectable or a flag under the root that <see cref="LoadMonster"/> made.</summary>
    public void LoadOtherMonster(Entity root, E_MonsterData data) => LoadOtherMonster(root, data, CurrentTicket(BuildKind.Monster));

    /// <summary>
    /// Reads both rows again, since it is given only the root, the data and the ticket and can also
    /// be reached through the public overload.
    /// </summary>
    private void LoadOtherMonster(Entity root, E_MonsterData data, int ticket)
    {
        var ended = EndEarly(BuildKind.Monster, ticket, "object " + Dec(data.uid));
        if (ReadBiologyRow(data.tempID) is not { } bio || ReadModelRow(bio.modelID) is not { } row)
        {
            ended("template " + data.tempID + " has no biology or model row");
            return;
        }

        LoadStep(ModelFolder, row.model, root, asset => OtherModelStep(root, data, bio, row, ticket, asset, ended), ended);
        // Only function NPCs can move. Collectables and flags get neither agent nor mover. As in
        // LoadMonster, the agent has to be there before the mover.
        if (bio.type == EnumType.ObjectType.FUNCTION_NPC)
        {
            AddAgent(root, enabled: true);
            var mover = root.AddComponent<PlayerMoveCtrl>();
            mover.uid = data.uid;
            mover.objectType = bio.type;
        }

        var monster = AddMonster(root, data, bio);
        monster.groupType = data.enemy ? EnumType.GroupType.Enmity : EnumType.GroupType.Friend;
        monster.threat_type = bio.threatType;
        AddShadow(root);
    }

    /// <summary>
    /// Finishes an NPC, collectable or flag in one step: the model is visible at once and the build
    /// flag goes back without waiting for the controller or the flag effect.
    /// </summary>
    private void OtherModelStep(Entity root, E_MonsterData data, BiologyRow bio, ModelRow row, int ticket, Asset asset, Action<string> ended)
    {
        if (asset is not Template template)
        {
            ended("the model " + row.model + " is not an object template");
            return;
        }

        // Both must hold: the template is one of the listed three and the main player is hidden
        // for a wedding. The camera then follows this root instead.
        if (Array.IndexOf(WeddingCameraTemplates, data.tempID) >= 0 && mainPlayerData.baseData.showData.weddingStatus == HiddenWedding)
        {
            HandCameraTo(root);
        }

        var model = PlaceModel(template, root, active: true, Vector3.One * bio.scale, buffPoint: true);
        // An empty name means the model has no animation. A failure here goes to Ended, not to
        // ended, because the flag does not depend on this load.
        if (row.animation.Length > 0)
        {
            LoadStep(AnimatorFolder, row.animation, model, controller =>
            {
                SetAnimatorController(model, controller);
                if (bio.type == EnumType.ObjectType.FUNCTION_NPC)
                {
                    // No action list is loaded for these objects, so the controller gets only its
                    // identity.
                    var aniCtrl = model.AddComponent<MonsterAniController>();
                    aniCtrl.uid = data.uid;
                    aniCtrl.objectType = bio.type;
                }
            }, Ended("object " + Dec(data.uid)));
        }

        // Each type gets its own trigger shape, which reports contact without blocking movement.
        switch (bio.type)
        {
            case EnumType.ObjectType.FUNCTION_NPC:
                var box = model.AddComponent<BoxCollider>();
                box.centre = NpcTriggerCentre;
                box.size = NpcTriggerSize;
                box.isTrigger = true;
                break;
            case EnumType.ObjectType.CLICK_COLLECTION:
                var bounds = model.AddComponent<BoxCollider>();
                // The box takes the size of the skinned mesh's bounds. A model without such a mesh
                // keeps the collider's default size.
                if (model.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true) is { } skin)
                {
                    bounds.centre = Vector3.Zero;
                    bounds.size = skin.Bounds.Size;
                }

                bounds.isTrigger = true;
                break;
            case EnumType.ObjectType.QIZI:
                var sphere = model.AddComponent<SphereCollider>();
                sphere.centre = BodyCentre;
                sphere.radius = bio.radius;
                sphere.isTrigger = true;
                model.AddComponent<EntityTrigger>().triggerType = EnumType.TriggerType.QIZI;
                LoadStep(SceneEffectFolder, FlagEffectName, root, effect => PlaceEffect(effect, root.Transform), Ended("object " + Dec(data.uid)));
                break;
        }

        GiveFlagBack(BuildKind.Monster, ticket);
        // The model goes on the Build layer while its root stays on Monster. The tag is copied
        // from the root, so the object that carries the collider still tells friend from enemy.
        model.Layer = GameLayers.Layer(GameLayers.Build);
        model.Tag = root.Tag;
    }

    /// <summary>The follow camera and its orbit take this object as their target; the scripts show their button.</summary>
    private static void HandCameraTo(Entity root)
    {
        if (Camera.Main is { } camera && camera.Exists())
        {
            // Existing components are reused, so handing the camera over again only changes the
            // target and adds no second copy.
            var follow = camera.Entity.GetComponent<MyCamera>() ?? camera.Entity.AddComponent<MyCamera>();
            follow.target = root;
            var orbit = camera.Entity.GetComponent<CameraRotateAround>() ?? camera.Entity.AddComponent<CameraRotateAround>();
            orbit.target = root;
        }

        // Outside the camera test, so the scripts are told even when there is no main camera.
        Util.CallMethod(SaXiTFunc, true);
    }

    /// <summary>Builds a building under the root that <see cref="LoadMonster"/> made: no mover, agent, shadow or effect.</summary>
    public void LoadBuildMonster(Entity root, E_MonsterData data) => LoadBuildMonster(root, data, CurrentTicket(BuildKind.Monster));

    /// <summary>
    /// Runs model, controller and action list one after another like the monster chain, but shows
    /// the model as soon as it arrives.
    /// </summary>
    private void LoadBuildMonster(Entity root, E_MonsterData data, int ticket)
    {
        var what = "building " + Dec(data.uid);
        var ended = EndEarly(BuildKind.Monster, ticket, what);
        if (ReadBiologyRow(data.tempID) is not { } bio || ReadModelRow(bio.modelID) is not { } row)
        {
            ended("template " + data.tempID + " has no biology or model row");
            return;
        }

        LoadStep(ModelFolder, row.model, root, asset =>
        {
            if (asset is not Template template)
            {
                ended("the model " + row.model + " is not an object template");
                return;
            }

            var model = PlaceModel(template, root, active: true, Vector3.One * bio.scale, buffPoint: true);
            model.Layer = GameLayers.Layer(GameLayers.Build);
            model.Tag = root.Tag;
            LoadStep(AnimatorFolder, row.animation, model, controller =>
            {
                SetAnimatorController(model, controller);
                LoadStep(ActionFolder, row.action, model, actions =>
                {
                    if (ActionList(actions, what) is not { } list)
                    {
                        ended("no action list");
                        return;
                    }

                    var aniCtrl = model.AddComponent<MonsterAniController>();
                    aniCtrl.uid = data.uid;
                    aniCtrl.objectType = bio.type;
                    aniCtrl.SetActionList(list);
                    // A carving obstacle cuts its box out of the navigation mesh, so agents plan
                    // around the building. It is added only with the action list; until then paths
                    // can still cross the spot.
                    var obstacle = model.AddComponent<NavMeshObstacle>();
                    obstacle.centre = BodyCentre;
                    obstacle.size = BuildingSize;
                    obstacle.carving = true;
                    var box = model.AddComponent<BoxCollider>();
                    box.centre = BodyCentre;
                    box.size = BuildingSize;
                    HideWhenMarked(root, data.uid);
                    LoadBuff(data.uid, data.buffDataList);
                    GiveFlagBack(BuildKind.Monster, ticket);
                }, ended);
            }, ended);
        }, ended);
        // The data component needs no model, so it goes on the root without waiting for the loads.
        AddMonster(root, data, bio);
    }

    /// <summary>The ring effect under a boss or elite, placed at its feet when it arrives.</summary>
    public void LoadFootFx(Entity owner) =>
        LoadStep(CommonEffectFolder, BossRingName, owner, effect => PlaceEffect(effect, owner.Transform), Ended("the ring of " + owner.Name));

    /// <summary>
    /// Lets the public overloads, which are given no ticket, act under the one now current for that
    /// kind.
    /// </summary>
    private int CurrentTicket(BuildKind kind) => buildTickets[(int)kind];
}
