using Morvane.Core;
using Morvane.Net.Scene;
using Morvane.Objects;
using Morvane.World;

namespace Morvane.Net;

/// <summary>
/// Turns each received scene message into its bus events and the object and scene managers' updates, and hands every
/// other network event unchanged to the scripts. A message that cannot be handled costs that message alone.
/// </summary>
public sealed partial class DataProcess
{
    public const string OnSocketFunc = "Network.OnSocket";
    public const string OnSceneEndNotLoadFunc = "Network.OnSceneEndNotLoad";

    /// <summary>Each player's last merged show data: a block folds into that player's own values, never another's.</summary>
    private readonly Dictionary<long, E_PlayerShowData> playerShowData = [];

    public static DataProcess Instance => Runtime.Current.Local<DataProcess>();

    public void Execute(Core.IMessage message)
    {
        if (message.Body is KeyValuePair<int, ByteBuffer>(var id, var buffer))
        {
            Dispatch(id, buffer);
        }
    }

    /// <summary>One received event: its message id and its buffer, read just behind the id.</summary>
    public void Dispatch(int id, ByteBuffer buffer)
    {
        switch ((MessageType)id)
        {
            case MessageType.SC_PING_TYPE:
                Messenger.Broadcast(EventName.E_ReceivePingPong);
                break;
            case MessageType.SC_SCENE_HEARTBEAT_TYPE:
                break;
            case MessageType.SC_ENTER_SCENE_TYPE:
                Handle<SCEnterScene>(buffer, EnterScene);
                break;
            case MessageType.SC_OBJECT_ENTER_SCOPE_TYPE:
                Handle<SCObjectEnterScope>(buffer, EnterScope);
                break;
            case MessageType.SC_OBJECT_EXIT_SCOPE_TYPE:
                Handle<SCObjectExitScope>(buffer, ExitScope);
                break;
            case MessageType.SC_OBJECT_MOVE_TYPE:
                Handle<SCObjectMove>(buffer, Move);
                break;
            case MessageType.SC_OBJECT_ATTACK_TYPE:
                Handle<SCObjectAttack>(buffer, Attack);
                break;
            case MessageType.SC_OBJECT_DAMAGE_TYPE:
                Handle<SCObjectDamage>(buffer, Damage);
                break;
            case MessageType.SC_OBJECT_BUFF_TYPE:
                Handle<SCObjectBuff>(buffer, Buffs);
                break;
            case MessageType.SC_OBJECT_BATTLE_TYPE:
                Handle<SCObjectBattle>(buffer, m => Messenger.Broadcast(EventName.E_ReceiveBattleState, m.battleState));
                break;
            case MessageType.SC_PLAYER_DATA_CHANGED_TYPE:
                Handle<SCPlayerDataChanged>(buffer, PlayerDataChanged);
                break;
            case MessageType.SC_PLAYER_RELIVE_TYPE:
                Handle<SCPlayerRelive>(buffer, Relive);
                break;
            case MessageType.SC_OBJECT_BUFF_REMOVE_TYPE:
                Handle<SCObjectBuffRemove>(buffer, BuffsRemoved);
                break;
            case MessageType.SC_ITEM_GET_TYPE:
                Handle<SCItemGet>(buffer, ItemsTaken);
                break;
            case MessageType.SC_EXIT_SCENE_TYPE:
                Handle<SCExitScene>(buffer, m => Messenger.Broadcast(EventName.E_RemovePlayer, m.playerId));
                break;
            case MessageType.SC_OBJECT_FIXED_POSITION_TYPE:
                Handle<SCObjectFixPosition>(buffer, FixPosition);
                break;
            case MessageType.SC_MONSTER_CAMP_CHANGED_TYPE:
                Handle<SCMonsterCampChanged>(buffer, m =>
                    Messenger.Broadcast(EventName.E_MonsterCampChange, m.uid, (EnumType.ObjectType)m.objecType, m.enemy));
                break;
            case MessageType.SC_ITEM_OWNER_CHANGED_TYPE:
                Handle<SCItemOwnerChanged>(buffer, m => Messenger.Broadcast(EventName.E_ChangeItem, m.itemId, m.state));
                break;
            default:
                Util.LogWarning("buffer.Key " + id);
                Util.CallMethod(OnSocketFunc, id, buffer);
                break;
        }
    }

    /// <summary>Decodes the body and acts on it; a body that cannot be read is dropped (the decoder logs why).</summary>
    private static void Handle<T>(ByteBuffer buffer, Action<T> act)
        where T : class, ProtoBuf.IExtensible
    {
        byte[] body;
        try
        {
            body = buffer.ReadBytesInPb();
        }
        catch (EndOfStreamException)
        {
            return;
        }

        if (ProtobufSerilizer.DeSerialize<T>(body) is { } message)
        {
            act(message);
        }
    }

    private static ObjectManager? Objects => Core.LuaHelper.GetObjectManager();

    private static SceneManager? Scenes => Core.LuaHelper.GetSceneManager();

    /// <summary>Logs why the rest of a message is abandoned.</summary>
    private static void Abandon(string message, string why) => Log.Error(message + ": " + why + "; the rest of the message is dropped.");

    /// <summary>
    /// The farthest a position may lie from the origin on any axis. Beyond it a float has no centimetre left, and the
    /// camera's projection of such a point overflows into infinities.
    /// </summary>
    public const float WorldReach = 1_000_000f;

    private static bool InReach(float v) => float.IsFinite(v) && Math.Abs(v) <= WorldReach;

    private static bool IsFinite(Position p) => InReach(p.posX) && InReach(p.posY) && InReach(p.posZ);

    /// <summary>Whether an angle, speed or time can be used, with a log line when it cannot: a NaN turns no one.</summary>
    private static bool Finite(float value, string message, string what)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        Abandon(message, what + " that is not finite");
        return false;
    }

    /// <summary>The position, or none with a log line when it is missing, not finite or out of reach.</summary>
    private static bool TryPosition(Position? p, string message, out Vector3 position)
    {
        if (p is null || !IsFinite(p))
        {
            Abandon(message, p is null ? "no position" : "a position that is not finite or out of the world's reach");
            position = default;
            return false;
        }

        position = new Vector3(p.posX, p.posY, p.posZ);
        return true;
    }
}
