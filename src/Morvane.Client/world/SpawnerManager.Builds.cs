/*
 * Turns one queued spawn row into a placed, hidden object: an NPC or story trigger, a portal, or a
 * collectable. LoadModel calls LoadNpc, LoadTransfer or LoadCollect with a template id; each
 * copies what it needs out of the configuration rows, loads the prefab, and finishes in a callback
 * that adds the components and files the object through List. Each kind has a busy flag that is
 * raised first and lowered on each way out, because LoadModel starts no further row of that kind
 * while it is up. An NPC needs a second load, its animator controller, before PlaceNpc can finish
 * it.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.Hud;
using Morvane.Services;

namespace Morvane.World;

public sealed partial class SpawnerManager
{
    public const string BiologyTable = "biologyData";
    public const string ModelTable = "modelData";
    public const string PortalTable = "portalData";
    public const string ModelFolder = "model/";
    public const string OverrideFolder = "animatorOverride/";
    public const string ShadowToggleKey = "_shadowToggle";
    public const string ModelChildName = "model";
    /// <summary>
    /// The scale column holds ten-thousandths: 10000 gives 1 and 12500 gives 1.25. The divisor is a
    /// float, so the fraction survives the division of a whole number.
    /// </summary>
    private const float ScaleUnit = 10000f;
    /// <summary>
    /// Portal target coordinates are stored in thousandths, so a pos_x of 12500 becomes 12.5.
    /// </summary>
    private const float PortalPosUnit = 1000f;
    private static readonly Vector3 ColliderCentre = new(0, 1, 0);
    private static readonly Vector3 StoryTriggerSize = new(3.5f, 3.5f, 3.5f);
    private static readonly Vector3 PortalSize = new(2.5f, 2.5f, 2.5f);

    // A row that cannot be built frees its kind at once, so that one bad row does not keep the rest of the map away.

    /// <summary>Builds an NPC, or a story trigger when its template names a camera animation.</summary>
    public void LoadNpc(int tempID, int groupID, Vector3 pos, float angle)
    {
        bLoadNpc = true;
        int modelId;
        int storyId;
        float scale;
        string name;
        // The values are copied into locals and the row is released at the end of this block,
        // since the load callbacks below can run after it.
        using (var bio = Row(tempID, BiologyTable))
        {
            if (bio is null)
            {
                NoTemplate(tempID);
                bLoadNpc = false;
                return;
            }

            modelId = TableRow.Int(bio, "model_id");
            storyId = TableRow.Int(bio, "jingtou_id");
            scale = TableRow.Int(bio, "scale") / ScaleUnit;
            name = TableRow.Text(bio, "name");
        }

        string asset;
        using (var model = Row(modelId, ModelTable))
        {
            if (model is null)
            {
                Util.LogError("modelData不存在 model_id：" + modelId);
                bLoadNpc = false;
                return;
            }

            asset = TableRow.Text(model, "model");
        }

        var resources = ResManager;
        if (resources is null)
        {
            bLoadNpc = false;
            return;
        }

        // The controller asset is named by the model id in plain digits, so model 1203 looks for
        // "1203" in the override folder; the invariant culture keeps that text independent of the
        // system language.
        var overrideName = modelId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        resources.LoadPrefab(ModelFolder, asset, loaded =>
        {
            if (loaded is not Template template)
            {
                bLoadNpc = false;
                return;
            }

            var copy = EngineObject.Instantiate(template.Root);
            // Hidden before the second load starts, so that the unfinished copy is not seen at the
            // template's own position while its controller loads.
            copy.SetActive(false);
            resources.LoadPrefab(OverrideFolder, overrideName,
                controller => PlaceNpc(copy, controller, new NpcRow(tempID, groupID, pos, angle, scale, storyId, name)),
                () => bLoadNpc = false);
        }, () => bLoadNpc = false);
    }

    /// <summary>
    /// Carries the row's values across the controller load to PlaceNpc, which has no access to the
    /// tables' rows by then.
    /// </summary>
    private readonly record struct NpcRow(int TempID, int GroupID, Vector3 Pos, float Angle, float Scale, int StoryID, string Name);

    private void PlaceNpc(Entity copy, Asset controller, NpcRow row)
    {
        // Both were alive when the loads began, but a scene can go away in between, so they are
        // checked again before anything is attached.
        if (!copy.Exists() || !npcObjPoint.Exists())
        {
            bLoadNpc = false;
            return;
        }

        if (copy.GetComponent<Animator>() is { } animator)
        {
            // An asset of another type becomes null here: the NPC is still built, without a
            // controller.
            animator.Controller = controller as AnimationController;
        }

        // The instance id makes the name distinct. That name goes to a new parent and the copy
        // itself becomes "model", so each NPC is a distinctly named root with a child that can be
        // found by a fixed name.
        copy.Name += copy.GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var root = new Entity(copy.Name);
        root.Transform.SetParent(npcObjPoint.Transform, worldPositionStays: false);
        root.Transform.Position = Vector3.Zero;
        root.Transform.Rotation = Quaternion.Identity;
        copy.Name = ModelChildName;
        copy.Transform.SetParent(root.Transform, worldPositionStays: false);
        copy.Transform.LocalScale = new Vector3(row.Scale);
        copy.Transform.LocalEulerAngles = new Vector3(0, row.Angle, 0);
        // A world position, set after the parenting. The parent stays at the origin, and it is the
        // copy that List receives, so the distance pass measures from the model and hides it while
        // the parent stays active.
        copy.Transform.Position = row.Pos;
        // The copy is inactive at this point, so a search that left out inactive objects would
        // miss its skin.
        var skin = copy.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        // A jingtou_id of 1 or more makes an unseen zone: the skin is switched off and a trigger
        // box takes its place. Centred 1 up and 3.5 high, the box reaches from -0.75 to 2.75 in
        // the model's own units, before the row's scale. It gets a OnceTrigger with the story id
        // and no Npc component.
        if (row.StoryID >= 1)
        {
            copy.Tag = GameTags.Friend;
            copy.Layer = GameLayers.Layer(GameLayers.AreaTrigger);
            if (skin is not null)
            {
                skin.Enabled = false;
            }

            var box = copy.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.centre = ColliderCentre;
            box.size = StoryTriggerSize;
            copy.AddComponent<OnceTrigger>().id = row.StoryID;
        }
        else
        {
            var npcLayer = GameLayers.Layer(GameLayers.Npc);
            copy.Layer = npcLayer;
            copy.Tag = GameTags.Friend;
            if (skin is not null)
            {
                skin.Entity.Layer = npcLayer;
            }

            // A setting that was never stored reads as 0 and so adds the blob shadow; another
            // value leaves it out.
            if (Runtime.Settings().GetInt(ShadowToggleKey, 0) == 0)
            {
                copy.AddComponent<BlobShadow>();
            }

            // With height 2 and its centre 1 up, the capsule spans 0 to 2 above the model's
            // origin, before the row's scale.
            var capsule = copy.AddComponent<CapsuleCollider>();
            capsule.height = 2f;
            capsule.radius = 0.5f;
            capsule.centre = ColliderCentre;
            var npc = copy.AddComponent<Npc>();
            npc.objectType = EnumType.ObjectType.NPC;
            // Both ids take the template id; the model_id used for the assets is not kept on the
            // unit.
            npc.modelID = row.TempID;
            npc.tempID = row.TempID;
            npc.name = row.Name;
            Identify(npc, copy);
            // Only point 1 of the NPC's group matters here. StartLoadModel reads the whole spawn
            // table before the build tick runs, so the point is found even when its row comes
            // after the NPC's.
            if (patrolPos.TryGetValue(row.GroupID, out var points) && points.TryGetValue(1, out var far))
            {
                AddPatrol(copy, far);
            }
        }

        List(copy);
        bLoadNpc = false;
    }

    /// <summary>
    /// Takes the unit's uid from the engine's instance id of the model, so the uid belongs to this
    /// run's object and cannot be derived from the spawn row.
    /// </summary>
    private static void Identify(Npc npc, Entity model)
    {
        npc.uid = model.GetInstanceID();
        npc.groupType = EnumType.GroupType.Friend;
    }

    /// <summary>
    /// An acceleration of 9999 against a speed of 0.5 brings the agent to its walking pace almost
    /// at once. Patrol is added last, when the agent is fully set up.
    /// </summary>
    private static void AddPatrol(Entity model, Vector3 far)
    {
        var agent = model.AddComponent<Engine.Navigation.NavMeshAgent>();
        agent.speed = 0.5f;
        agent.radius = 0.25f;
        agent.height = 1f;
        agent.angularSpeed = 1000f;
        agent.acceleration = 9999f;
        agent.obstacleAvoidance = false;
        agent.Enabled = true;
        model.AddComponent<Patrol>().targetPos = far;
    }

    /// <summary>Builds a portal to another map, whose entry asks for the scene change.</summary>
    public void LoadTransfer(int tempID, int groupID, Vector3 pos, float angle)
    {
        bLoadTransfer = true;
        int modelId;
        int portalId;
        using (var bio = Row(tempID, BiologyTable))
        {
            if (bio is null)
            {
                NoTemplate(tempID);
                bLoadTransfer = false;
                return;
            }

            modelId = TableRow.Int(bio, "model_id");
            portalId = TableRow.Int(bio, "portal_id");
        }

        // A missing model row is logged inside ModelAsset, so the check below has only to free the
        // kind.
        string? asset = ModelAsset(modelId);
        int mapId;
        Vector3 target;
        string destination;
        using (var portal = Row(portalId, PortalTable))
        {
            if (portal is null || asset is null)
            {
                bLoadTransfer = false;
                return;
            }

            mapId = TableRow.Int(portal, "map_id");
            target = new Vector3(TableRow.Float(portal, "pos_x"), TableRow.Float(portal, "pos_y"), TableRow.Float(portal, "pos_z")) / PortalPosUnit;
            destination = TableRow.Text(portal, "name");
        }

        if (ResManager is not { } resources)
        {
            bLoadTransfer = false;
            return;
        }

        resources.LoadPrefab(ModelFolder, asset, loaded =>
        {
            // The root is checked when the prefab arrives, not when the load starts, because it
            // may have been destroyed in between.
            if (!transObjPoint.Exists() || loaded is not Template template)
            {
                bLoadTransfer = false;
                return;
            }

            var obj = Place(template, transObjPoint, pos, angle);
            obj.Layer = GameLayers.Layer(GameLayers.AreaTrigger);
            var box = obj.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.centre = ColliderCentre;
            // Place sets the scale to 1, so this box reaches from -0.25 to 2.25 above the portal's
            // origin.
            box.size = PortalSize;
            var npc = obj.AddComponent<Npc>();
            npc.objectType = EnumType.ObjectType.TRANSFER;
            npc.modelID = tempID;
            npc.name = "前往【" + destination + "】";
            Identify(npc, obj);
            var trigger = obj.AddComponent<NewTransferTrigger>();
            trigger.sceneID = mapId;
            trigger.portalID = portalId;
            trigger.pos = target;
            // The choice is made once, at build time. With a download manager, entering hands it
            // the map id and TransferScene as the continuation; without one, entering calls
            // TransferScene directly.
            trigger.OnEnter_Callback = DownLoadPackageMgr.Instance is { } downloads
                ? () => downloads.DownLoad(mapId, trigger.TransferScene)
                : trigger.TransferScene;
            List(obj);
            bLoadTransfer = false;
        }, () => bLoadTransfer = false);
    }

    /// <summary>Builds a collectable: the model as it is, with its unit.</summary>
    public void LoadCollect(int tempID, Vector3 pos, float angle)
    {
        bLoadCollect = true;
        string name;
        int modelId;
        using (var bio = Row(tempID, BiologyTable))
        {
            if (bio is null)
            {
                NoTemplate(tempID);
                bLoadCollect = false;
                return;
            }

            name = TableRow.Text(bio, "name");
            modelId = TableRow.Int(bio, "model_id");
        }

        if (ModelAsset(modelId) is not { } asset || ResManager is not { } resources)
        {
            bLoadCollect = false;
            return;
        }

        // A collectable gets no collider, layer or tag here, unlike an NPC; what the prefab brings
        // stays as it is.
        resources.LoadPrefab(ModelFolder, asset, loaded =>
        {
            if (!collectObjPoint.Exists() || loaded is not Template template)
            {
                bLoadCollect = false;
                return;
            }

            var obj = Place(template, collectObjPoint, pos, angle);
            var npc = obj.AddComponent<Npc>();
            npc.objectType = EnumType.ObjectType.COLLECTION;
            npc.modelID = tempID;
            npc.name = name;
            Identify(npc, obj);
            List(obj);
            bLoadCollect = false;
        }, () => bLoadCollect = false);
    }

    /// <summary>A copy under the root, turned, placed and hidden until the distance pass shows it.</summary>
    private static Entity Place(Template template, Entity root, Vector3 pos, float angle)
    {
        // The parent is given first and the position is then set in world space, so the object
        // stands at pos wherever the root is. The scale is fixed at 1: the template's scale column
        // counts for NPCs, not for portals and collectables.
        var obj = EngineObject.Instantiate(template.Root, root.Transform);
        obj.Transform.LocalEulerAngles = new Vector3(0, angle, 0);
        obj.Transform.Position = pos;
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Gives the prefab name of a model, or null after logging when the model table has no such
    /// row; the caller must then lower its own busy flag.
    /// </summary>
    private static string? ModelAsset(int modelId)
    {
        using var model = Row(modelId, ModelTable);
        if (model is null)
        {
            Util.LogError("Spawn model " + modelId + " has no " + ModelTable + " row; the row is not built.");
            return null;
        }

        return TableRow.Text(model, "model");
    }

    /// <summary>
    /// Logs only; the caller still has to lower its busy flag and return.
    /// </summary>
    private static void NoTemplate(int tempID) =>
        Util.LogError("Spawn template " + tempID + " has no " + BiologyTable + " row; the row is not built.");

    /// <summary>
    /// Null when there is no table manager or it answers none. The caller owns the row and releases
    /// it with a using, which accepts null.
    /// </summary>
    private static Lua.LuaTable? Row(int id, string table) => LuaHelper.GetDataTableManager()?.GetData(id, table);
}
