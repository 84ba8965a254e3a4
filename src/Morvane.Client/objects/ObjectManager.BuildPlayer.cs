/*
 * Builds other players and companions, a companion being a record with an ownerUid above 0.
 * LoadPlayer takes the player build flag as a ticket, makes and registers the root and adds its
 * components, then starts the model chain unless enough player models are already shown. That
 * chain goes from model to animator controller to action list, and gives the ticket back at its
 * end or when it stops early. The public LoadPlayerModel starts the same chain for an existing
 * root, without a ticket.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Physics;
using Morvane.Hud;

namespace Morvane.Objects;

/// <summary>Other players and companions: the queued root with its components at once, then the model chain.</summary>
public sealed partial class ObjectManager
{
    /// <summary>
    /// The weddingStatus value for which a player's model is kept switched off.
    /// </summary>
    private const byte HiddenWedding = 1;
    private static readonly Vector3 UiModelScale = new(2, 2, 2);
    /// <summary>
    /// Middle of a body two units high, so a capsule of height 2 reaches from 0 at the feet to 2.
    /// </summary>
    private static readonly Vector3 BodyCentre = new(0, 1, 0);

    /// <summary>Builds a queued other player or companion.</summary>
    public void LoadPlayer(E_PlayerData data)
    {
        var uid = data.showData.uid;
        // The main player has its own builder. It is tested first, so its leave mark, if there is
        // one, is not taken here. Both exits come before the flag is taken.
        if (IsMainPlayer(uid) || TakeLeaveMark(uid))
        {
            return;
        }

        // The newest show data wins; name, looks, position, buffs and owner stay those of the queued record.
        if (!playerDataDic.TryGetValue(uid, out var cached))
        {
            return;
        }

        data.showData = cached.showData;
        var ticket = TakeFlag(BuildKind.Player);
        // Computed after the show data was replaced, so the model fits the newest looks.
        var modelID = ComputePlayerModelId(data);
        var what = "player " + Dec(uid);
        var place = preObjectMoveDataDic.TryGetValue(uid, out var move)
            ? new Vector3(move.posX, move.posY, move.posZ)
            : new Vector3(data.posX, data.posY, data.posZ);
        // Uses the move found just above, so position and angle come from the same source.
        var angle = preObjectMoveDataDic.ContainsKey(uid) ? move.angle : data.angle;
        if (!IsFinite(place) || !float.IsFinite(angle))
        {
            EndEarly(BuildKind.Player, ticket, what)("its position is not finite");
            return;
        }

        var companion = data.ownerUid > 0;
        var layer = GameLayers.Layer(companion ? GameLayers.Pet : GameLayers.Player);
        // Starts untagged; SetPlayerTag chooses the tag at the end, when the Player component has
        // its data.
        if (CreateRoot(Dec(modelID) + "_" + Dec(uid), playerPoint, layer, Entity.Untagged) is not { } root)
        {
            EndEarly(BuildKind.Player, ticket, what)("there is no PlayerPoint");
            return;
        }

        var show = data.showData;
        root.Transform.Position = place;
        root.Transform.EulerAngles = new Vector3(0, angle, 0);
        if (show.bModel)
        {
            root.Transform.LocalScale = UiModelScale;
        }

        playerDic[uid] = root;
        var player = AddPlayerComponents(root, data, modelID);
        // With the limit on shown models reached, the player keeps its root, data and head display
        // but gets no model. The build is then over, so the flag goes back at once.
        if (IsShowPlayerModelFull(data))
        {
            GiveFlagBack(BuildKind.Player, ticket);
        }
        else
        {
            AddShowPlayerModel(data);
            LoadPlayerModel(root, data, modelID, ticket);
        }

        player.SetPlayerTag();
        player.ShowHeadOther();
    }

    /// <summary>
    /// Adds what the root needs without a model and returns the Player component, so that
    /// LoadPlayer can finish its tag and head display.
    /// </summary>
    private Player AddPlayerComponents(Entity root, E_PlayerData data, int modelID)
    {
        var show = data.showData;
        var uid = show.uid;
        var companion = data.ownerUid > 0;

        // The movers read their neighbours when they are added, so the agent goes on first.
        if (!show.bModel)
        {
            AddAgent(root, enabled: false);
        }

        // Companions and roots with bModel set get no PlayerMoveCtrl.
        if (!companion && !show.bModel)
        {
            var mover = root.AddComponent<PlayerMoveCtrl>();
            mover.uid = uid;
            mover.objectType = EnumType.ObjectType.PLAYER;
        }

        // Only the main player's own companion gets this mover, and mainPlayerData keeps its root
        // and uid.
        if (companion && IsMainPlayer(data.ownerUid))
        {
            root.AddComponent<RealTimeMoveCtrl>();
            mainPlayerData.lingtongObj = root;
            mainPlayerData.lingtongUid = uid;
        }

        AddShadow(root);
        var player = root.AddComponent<Player>();
        player.uid = uid;
        player.job = data.job;
        player.sex = data.sex;
        player.name = data.name ?? "";
        player.objectType = EnumType.ObjectType.PLAYER;
        player.hp = show.hp;
        player.hpMax = show.hpMax;
        player.pkState = show.pkState;
        player.pkValue = show.pkValue;
        player.modelChangeID = show.modelChangeID;
        player.fourGodKey = show.fourGodKey;
        player.shenYuKey = show.shenYuKey;
        player.realm = show.realm;
        player.spouseName = show.spouseName ?? "";
        player.bangpaiName = show.bangpaiName ?? "";
        player.teamName = show.teamName ?? "";
        player.camp = show.camp;
        player.bModel = show.bModel;
        player.jieyiName = show.jieyiName ?? "";
        player.zhenying = show.zhenying;
        player.guanzhi = show.guanzhi;
        player.modelID = modelID;
        player.groupType = EnumType.GroupType.Friend;
        player.tempID = companion ? 0 : 1;
        return player;
    }

    /// <summary>Starts the model chain of a player root; the re-show paths call this, holding no flag.</summary>
    public void LoadPlayerModel(Entity root, E_PlayerData data, int modelId) => LoadPlayerModel(root, data, modelId, 0);

    /// <summary>
    /// Ticket 0 stands for a chain that holds no flag; PlayerActionStep treats it separately.
    /// </summary>
    private void LoadPlayerModel(Entity root, E_PlayerData data, int modelID, int ticket)
    {
        var what = "player " + Dec(data.showData.uid);
        var ended = EndEarly(BuildKind.Player, ticket, what);
        if (ReadModelRow(modelID) is not { } row)
        {
            ended("model " + Dec(modelID) + " has no row in " + ModelTable);
            return;
        }

        LoadStep(ModelFolder, row.model, root, asset => PlayerModelStep(root, data, modelID, row, ticket, asset, ended), ended);
    }

    /// <summary>
    /// Places the model hidden, picks its action controller and requests the animator controller,
    /// then the action list. Each load starts only when the one before has arrived.
    /// </summary>
    private void PlayerModelStep(Entity root, E_PlayerData data, int modelID, ModelRow row, int ticket, Asset asset, Action<string> ended)
    {
        if (asset is not Template template)
        {
            ended("the model " + row.model + " is not an object template");
            return;
        }

        var model = PlaceModel(template, root, active: false, Vector3.One, buffPoint: true);
        if (!data.showData.bModel)
        {
            ChangeModelShader(modelID, model);
        }

        AnimatorController controller;
        // A companion gets a pet controller and other players a player controller. Both are kept
        // as AnimatorController, so the last step can fill either in the same way.
        if (data.ownerUid <= 0)
        {
            controller = model.AddComponent<PlayerAniController>();
        }
        else
        {
            var pet = model.AddComponent<PetAniController>();
            pet.bLingtong = true;
            if (IsMainPlayer(data.ownerUid))
            {
                // Null when the main player has no object yet.
                pet.ownerTrans = mainPlayerData.mySelf?.Transform;
                pet.bBelongToMe = true;
            }

            controller = pet;
        }

        LoadStep(AnimatorFolder, row.animation, model, controllerAsset =>
        {
            SetAnimatorController(model, controllerAsset);
            LoadStep(ActionFolder, row.action, model, actions => PlayerActionStep(root, model, controller, data, row, ticket, actions, ended), ended);
        }, ended);
    }

    /// <summary>
    /// Last step of the chain: shows the model, applies buffs and show data, and releases the flag.
    /// Without an action list it ends first, and the model stays hidden.
    /// </summary>
    private void PlayerActionStep(Entity root, Entity model, AnimatorController controller, E_PlayerData data, ModelRow row, int ticket,
        Asset asset, Action<string> ended)
    {
        var uid = data.showData.uid;
        if (ActionList(asset, "player " + Dec(uid)) is not { } actions)
        {
            ended("no action list");
            return;
        }

        model.SetActive(data.showData.weddingStatus != HiddenWedding);
        LoadBuff(uid, data.buffDataList);
        controller.uid = uid;
        controller.objectType = EnumType.ObjectType.PLAYER;
        controller.SetActionList(actions);
        SetPlayerShowData(uid, data.showData);
        // A chain from the public overload has no ticket to give back, so it clears bLoadPlayer
        // directly.
        if (ticket == 0)
        {
            bLoadPlayer = false;
        }
        else
        {
            GiveFlagBack(BuildKind.Player, ticket);
        }

        // The flag has been dealt with above, so leaving here for a vanished root does not hold up
        // the queue.
        if (!root.Exists())
        {
            return;
        }

        if (root.GetComponent<Player>() is { } player)
        {
            player.UpdateHp(player.hp, EnumType.DamageType.ATTACK, 0);
            player.ShowHeadOther();
        }

        // Roots with bModel set get no collider, just as they got no agent or mover.
        if (!data.showData.bModel)
        {
            var body = root.AddComponent<CapsuleCollider>();
            body.height = 2f;
            body.radius = 1f;
            body.centre = BodyCentre;
        }

        // Requested last and reported through Ended, since the build no longer depends on it.
        if (row.effect.Length > 0)
        {
            LoadStep(EffectFolder, row.effect, root, effect => AddEffectManager(root, effect, row.effect), Ended("player " + Dec(uid)));
        }
    }
}
