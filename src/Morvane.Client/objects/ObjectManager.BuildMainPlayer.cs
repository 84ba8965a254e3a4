/*
 * Builds the main player at the end of a scene load, and a separate clone of it for scripted
 * camera scenes. LoadMainPlayer makes the root, records it in mainPlayerData and playerDic, starts
 * the model load and puts the components on the root without waiting for that load. The arrived
 * model starts two more loads: an animator controller, after which it may be shown, and an action
 * list, which brings skills, show data and buffs. LoadScenePlayer runs a shorter chain of its own
 * and hands the model to its caller. Both read mainPlayerData.baseData, so it has to be filled
 * first.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Physics;
using Morvane.Engine.Rendering;
using Morvane.Hud;

namespace Morvane.Objects;

/// <summary>The main player, rebuilt at the end of every scene load, its model fixes, and the cut-scene clone.</summary>
public sealed partial class ObjectManager
{
    public const string MainPlayerLoadEndFunc = "TaskManager.MainPlayerLoadEnd";
    public const string PlayerSkillsFunc = "SkillManager.GetPlayerSkills";
    public const string SimpleShader = "Skelm/Diffuse/Simple";
    public const string ScenePlayerName = "player_scene";
    public const string ScenePlayerControllerPrefix = "scene_ani_";

    private const float MainPlayerSlopeLimit = 50f;
    /// <summary>
    /// Added to job * 1000 + sex * 100 to form the number in a scene controller's name;
    /// LoadScenePlayer has a worked case.
    /// </summary>
    private const int ScenePlayerControllerBase = 110001;

    /// <summary>Builds the main player: its root and components at once, its model over the next loads.</summary>
    public void LoadMainPlayer()
    {
        var data = mainPlayerData.baseData;
        var uid = data.showData.uid;
        LuaHelper.GetDataTableManager()?.Init(data.sex);
        var modelID = ComputePlayerModelId(data);
        // TryAdd leaves a record already stored under this uid as it is.
        playerDataDic.TryAdd(uid, data);
        mainPlayerData.modelID = modelID;
        var what = "the main player";
        // Checked before the old player is destroyed, so a bad spawn leaves the existing object
        // and its playerDic entry alone.
        if (!IsFinite(mainPlayerData.pos) || !float.IsFinite(mainPlayerData.angle))
        {
            Ended(what)("its spawn is not finite");
            return;
        }

        // Two loads of one map that overlap (a new login while the last one loaded) both end here: one main player.
        if (mainPlayerData.mySelf.Exists() && mainPlayerPoint.Exists() && mainPlayerData.mySelf.Transform.Parent == mainPlayerPoint.Transform)
        {
            // The entry goes together with the object, so that the test on playerDic below finds
            // nothing and registers the new root.
            playerDic.Remove(uid);
            EngineObject.Destroy(mainPlayerData.mySelf);
        }

        if (CreateRoot(Dec(modelID) + "_" + Dec(uid), mainPlayerPoint, GameLayers.Layer(GameLayers.MainPlayer), GameTags.Friend) is not { } root)
        {
            Ended(what)("there is no MainPlayerPoint");
            return;
        }

        root.Transform.Position = mainPlayerData.pos;
        root.Transform.EulerAngles = new Vector3(0, mainPlayerData.angle, 0);
        mainPlayerData.mySelf = root;
        // A live object already listed under this uid keeps its place; only a missing or destroyed
        // one is replaced by the new root.
        if (!playerDic.TryGetValue(uid, out var old) || !old.Exists())
        {
            playerDic[uid] = root;
        }

        // A missing row costs the player its model only: the root stays, and the components are
        // still added at the end of the method.
        if (ReadModelRow(modelID) is not { } row)
        {
            Ended(what)("model " + Dec(modelID) + " has no row in " + ModelTable);
        }
        else
        {
            LoadStep(ModelFolder, row.model, root, asset => MainPlayerModelStep(root, modelID, row, asset), Ended(what));
            // An empty effect name means the model has none. The effect loads beside the model and
            // hangs on the root, so neither waits for the other.
            if (row.effect.Length > 0)
            {
                LoadStep(EffectFolder, row.effect, root, effect => AddEffectManager(root, effect, row.effect), Ended(what));
            }
        }

        AddMainPlayerComponents(root, modelID);
    }

    /// <summary>
    /// Puts the movement, data and collision components on the root, filled from mainPlayerData. It
    /// needs no model, and so runs even when the model row was missing.
    /// </summary>
    private void AddMainPlayerComponents(Entity root, int modelID)
    {
        var data = mainPlayerData.baseData;
        var show = data.showData;
        var agent = AddAgent(root, enabled: false);
        agent.speed = Globals.Instance.playerMoveSpeed;
        var player = root.AddComponent<Player>();
        player.uid = show.uid;
        player.job = data.job;
        player.sex = data.sex;
        player.name = mainPlayerData.name;
        player.objectType = EnumType.ObjectType.MAINPLAYER;
        player.hp = show.hp;
        player.hpMax = show.hpMax;
        player.modelID = modelID;
        player.groupType = EnumType.GroupType.Friend;
        player.bangpaiName = show.bangpaiName ?? "";
        player.teamName = show.teamName ?? "";
        player.camp = show.camp;
        player.ResetHp(show.hp, show.hpMax);
        var body = root.AddComponent<CharacterController>();
        body.centre = BodyCentre;
        body.height = 2f;
        body.radius = 1f;
        body.slopeLimit = MainPlayerSlopeLimit;
        // The AI component is present from the start but switched off; nothing in this build turns
        // it on.
        root.AddComponent<AIManager>().Enabled = false;

        // The mover takes its character controller and agent when it is added, so it comes after them.
        root.AddComponent<MainPlayerMoveCtrl>();
    }

    /// <summary>
    /// Places the arrived model under the root, still hidden, and starts the loads that complete
    /// it. An asset of another kind ends the chain here and leaves the root without a model.
    /// </summary>
    private void MainPlayerModelStep(Entity root, int modelID, ModelRow row, Asset asset)
    {
        var what = "the main player";
        if (asset is not Template template)
        {
            Ended(what)("the model " + row.model + " is not an object template");
            return;
        }

        var model = PlaceModel(template, root, active: false, Vector3.One, buffPoint: true);

        // The controller and the action list may arrive in either order; neither step waits for the other.
        LoadStep(AnimatorFolder, row.animation, model, controller => MainPlayerAnimatorStep(model, modelID, controller), Ended(what));
        // The root is passed here, not the model, so MainPlayerActionStep tests for itself that
        // the model still exists.
        LoadStep(ActionFolder, row.action, root, actions => MainPlayerActionStep(root, model, actions), Ended(what));
    }

    private void MainPlayerAnimatorStep(Entity model, int modelID, Asset asset)
    {
        var show = mainPlayerData.baseData.showData;
        SetAnimatorController(model, asset);
        // This has to come before the shadow and shader calls, because both go through
        // ShownRenderers, which leaves hidden objects out. With the hidden wedding status the
        // model stays off.
        model.SetActive(show.weddingStatus != HiddenWedding);
        SetShadowProjector(modelID, model);
        ChangeModelShader(modelID, model);
        HeadInfoMgr.Instance.SetTeamName(show.uid, show.teamName ?? "");
        // The end of the load is announced when the animator controller arrives. The action list
        // may still be on its way, so a listener can't count on the MainPlayerAniController or the
        // learned skills being there yet.
        Messenger.Broadcast(EventName.E_MainPlayerLoadEnd);
        AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaFunction(MainPlayerLoadEndFunc)?.Call();
    }

    /// <summary>
    /// Makes the main player able to act: a SkillManager on the root, and on the model an action
    /// controller that gets its action list and then its learned skills.
    /// </summary>
    private void MainPlayerActionStep(Entity root, Entity model, Asset asset)
    {
        var data = mainPlayerData.baseData;
        var uid = data.showData.uid;
        // Tested before anything is added, so a vanished model or an asset without an action list
        // leaves no SkillManager behind either.
        if (!model.Exists() || ActionList(asset, "the main player") is not { } actions)
        {
            return;
        }

        root.AddComponent<SkillManager>().bMainPlayer = true;
        var controller = model.AddComponent<MainPlayerAniController>();
        controller.uid = uid;
        controller.job = data.job;
        controller.objectType = EnumType.ObjectType.MAINPLAYER;
        controller.SetActionList(actions);
        SetMainPlayerLearnSkill(controller);
        SetPlayerShowData(uid, data.showData);
        LoadBuff(uid, data.buffDataList);
        LoadOtherFx();

        // The mover looked for the action controller before the model had one.
        root.GetComponent<MainPlayerMoveCtrl>()?.ReGetAniController();
    }

    /// <summary>Gives the main player's controller the skills the scripts say it has learned, in their order.</summary>
    public void SetMainPlayerLearnSkill(MainPlayerAniController controller)
    {
        var skills = new List<ushort>();
        // The scripts are asked each time and nothing is cached here. No result, or a first result
        // that is not a table, leaves the list empty.
        var results = Util.CallFunctionReturnValue(PlayerSkillsFunc, null, null);
        if (results is { Length: > 0 } && results[0] is Lua.LuaTable table)
        {
            // The table is a handle into the script engine, so it is disposed as soon as its
            // values are copied out.
            using (table)
            {
                // Lua arrays count from 1, so the loop runs from 1 up to and including Length.
                for (var key = 1; key <= table.Length; key++)
                {
                    // A missing entry becomes 0 and still takes its place, which keeps later
                    // skills at their positions. The cast keeps the low 16 bits: 65537 would
                    // become 1.
                    skills.Add(unchecked((ushort)Util.Int(table.Get<object?>(key) ?? 0)));
                }
            }
        }

        // Called with an empty list too, so the controller is told when there are no skills.
        controller.LearnSkillIDList(skills);
    }

    /// <summary>Renderers of shown objects whose name holds the model id draw with the plain skinned shader.</summary>
    public void ChangeModelShader(int modelID, Entity? obj)
    {
        if (!obj.Exists())
        {
            return;
        }

        var id = Dec(modelID);
        foreach (var renderer in ShownRenderers(obj))
        {
            // A substring test: for id 1101 both "1101" and "1101_body" match, and so does
            // "21101".
            if (renderer.Entity.Name.Contains(id, StringComparison.Ordinal))
            {
                foreach (var material in renderer.Materials)
                {
                    // Set on each material in turn, since one renderer can draw with several.
                    material.Shader = SimpleShader;
                }
            }
        }
    }

    /// <summary>Renderers of shown objects named exactly by the model id go on the layer the shadow projector draws.</summary>
    public void SetShadowProjector(int modelID, Entity? obj)
    {
        if (!obj.Exists())
        {
            return;
        }

        var id = Dec(modelID);
        var layer = GameLayers.Layer(GameLayers.ShadowProjector);
        foreach (var renderer in ShownRenderers(obj))
        {
            // The whole name must match, unlike in ChangeModelShader: for id 1101 the object
            // "1101" changes layer and "1101_body" does not.
            if (renderer.Entity.Name == id)
            {
                renderer.Entity.Layer = layer;
            }
        }
    }

    /// <summary>
    /// Collects the renderers below an object into a new list, leaving out those on inactive
    /// objects. A caller must therefore switch the object on before it counts on finding them.
    /// </summary>
    private static List<Renderer> ShownRenderers(Entity obj)
    {
        var renderers = new List<Renderer>();
        obj.GetComponentsInChildren(renderers, includeInactive: false);
        return renderers;
    }

    /// <summary>
    /// Builds the stand-alone clone of the main player for scripted camera scenes and hands its model, still hidden, to
    /// <paramref name="doAction"/> once its scene controller has arrived. The clone is not registered anywhere. A build
    /// that ends without its model or controller destroys the clone and tells <paramref name="failed"/>.
    /// </summary>
    public void LoadScenePlayer(Action<Entity>? doAction, Action? failed = null)
    {
        var data = mainPlayerData.baseData;
        var show = data.showData;
        var job = data.job;
        var sex = data.sex;
        var clone = new Entity(ScenePlayerName) { Layer = GameLayers.Layer(GameLayers.MainPlayer), Tag = GameTags.Friend };
        // LoadMainPlayer gives up when this point is missing; here one is made and kept in the
        // shared field, so the clone always has a parent.
        if (!mainPlayerPoint.Exists())
        {
            mainPlayerPoint = new Entity("MainPlayerPoint");
        }

        clone.Transform.SetParent(mainPlayerPoint.Transform, false);
        // Set after parenting, so that the clone ends at the origin wherever the parent stands.
        clone.Transform.Position = Vector3.Zero;
        // The common way out for each failure in this build. It tests the clone first because that
        // may already be gone, and calls failed in either case, so a waiting caller hears of it.
        void End(string why)
        {
            Ended("the scene player")(why);
            if (clone.Exists())
            {
                EngineObject.Destroy(clone);
            }

            failed?.Invoke();
        }

        var modelID = BaseModelId(job, sex, show.clothesID);
        if (ReadModelRow(modelID) is not { } row)
        {
            End("model " + Dec(modelID) + " has no row in " + ModelTable);
            return;
        }

        LoadStep(ModelFolder, row.model, clone, asset =>
        {
            if (asset is not Template template)
            {
                End("the model " + row.model + " is not an object template");
                return;
            }

            var model = EngineObject.Instantiate(template.Root);
            model.SetActive(false);
            // Added before the search at the end of this step, which looks for it below the clone;
            // the model must also be parented by then.
            model.AddComponent<MainPlayerAniController>();
            model.Name = ModelName;
            PlaceChild(model, clone.Transform, Vector3.One);
            model.Layer = clone.Layer;
            var body = clone.AddComponent<CapsuleCollider>();
            body.height = 2f;
            body.radius = 0.5f;
            body.centre = BodyCentre;
            // With job 2 and sex 1 the number is 2000 + 100 + 110001 = 112101, so the asset asked
            // for is "scene_ani_112101".
            var sceneController = ScenePlayerControllerPrefix + Dec((job * 1000) + (sex * 100) + ScenePlayerControllerBase);
            LoadStep(AnimatorFolder, sceneController, model, controller =>
            {
                SetAnimatorController(model, controller);
                if (model.GetComponent<Animator>() is { } animator)
                {
                    // Keeps the animation running while no camera sees the model, so a scripted
                    // scene does not find it frozen in an old pose.
                    animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
                }

                doAction?.Invoke(model);
            }, End);
            // The model is still hidden here, so the search has to include inactive objects.
            // Weapon and clothes are asked for outside the controller callback, and doAction is
            // not made to wait for them.
            var aniCtrl = clone.GetComponentInChildren<MainPlayerAniController>(includeInactive: true);
            SetPlayerWeapon(clone, aniCtrl, show.uid, job, sex, show.weaponID, show.weaponWaken, false);
            SetPlayerClothes(clone, job, sex, show.clothesID, false, false, null);
        }, End);
    }
}
