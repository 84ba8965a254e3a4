using Morvane.Net;
using Morvane.Net.Scene;
using static Morvane.Core.EnumType;

namespace Morvane.Client.Tests.Faults;

/// <summary>
/// Seeded streams of broken scene messages: real ones (as a server sent them) and one of each kind that the
/// dispatcher handles, then mutated — bits flipped, cut short, lengthened, under another id, a value out of range,
/// a uid nobody knows — and sent duplicated and out of order (a move before its arrival, a leave twice).
/// </summary>
internal sealed class SceneMutator
{
    /// <summary>The ids of the socket's own notices, which a server never sends: a stream that held one would cut itself.</summary>
    private static readonly HashSet<int> ConnectionEvents = [Protocal.Connect, Protocal.Exception, Protocal.Disconnect, Protocal.ServerColse];

    private static readonly MessageType[] Handled =
    [
        MessageType.SC_PING_TYPE, MessageType.SC_SCENE_HEARTBEAT_TYPE, MessageType.SC_ENTER_SCENE_TYPE,
        MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, MessageType.SC_OBJECT_EXIT_SCOPE_TYPE, MessageType.SC_OBJECT_MOVE_TYPE,
        MessageType.SC_OBJECT_ATTACK_TYPE, MessageType.SC_OBJECT_DAMAGE_TYPE, MessageType.SC_OBJECT_BUFF_TYPE,
        MessageType.SC_OBJECT_BATTLE_TYPE, MessageType.SC_PLAYER_DATA_CHANGED_TYPE, MessageType.SC_PLAYER_RELIVE_TYPE,
        MessageType.SC_OBJECT_BUFF_REMOVE_TYPE, MessageType.SC_ITEM_GET_TYPE, MessageType.SC_EXIT_SCENE_TYPE,
        MessageType.SC_OBJECT_FIXED_POSITION_TYPE, MessageType.SC_MONSTER_CAMP_CHANGED_TYPE, MessageType.SC_ITEM_OWNER_CHANGED_TYPE,
    ];

    private static readonly float[] OddFloats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, -float.MaxValue, 1e-45f, -0f];

    private static readonly long[] OddIntegers = [0, -1, -2, int.MaxValue, int.MinValue, long.MaxValue, long.MinValue, uint.MaxValue, ushort.MaxValue + 1];

    private readonly Random random;
    private readonly byte[][] real;
    private readonly long[] uids;
    private readonly int mapId;

    /// <param name="seed">Replays the same stream.</param>
    /// <param name="real">Messages (id and body) that a server sent, to start mutations from.</param>
    /// <param name="known">Uids that the client knows: its own, and objects of the map.</param>
    /// <param name="mapId">The map that the client plays.</param>
    public SceneMutator(int seed, IEnumerable<byte[]> real, IEnumerable<long> known, int mapId)
    {
        random = new Random(seed);
        this.real = [.. real.Where(m => Array.IndexOf(Handled, (MessageType)WireProxy.IdOf(m)) >= 0 && ProtoOf(m) is not null)];
        this.mapId = mapId;

        // Known uids and a few strangers, so that arrivals, moves, leaves and deaths meet each other in every order.
        uids = [.. known, .. Enumerable.Range(1, 24).Select(i => 7_000_000L + i)];
    }

    /// <summary>The next batch: mutated messages, some of them sent twice, shuffled within a short window.</summary>
    public List<byte[]> Batch(int count)
    {
        var batch = new List<byte[]>(count);
        while (batch.Count < count)
        {
            var message = Mutated();
            batch.Add(message);
            if (random.Next(20) == 0 && batch.Count < count)
            {
                batch.Add(message);
            }
        }

        for (var i = batch.Count - 1; i > 0; i--)
        {
            var j = Math.Max(0, i - random.Next(8));
            (batch[i], batch[j]) = (batch[j], batch[i]);
        }

        return batch;
    }

    /// <summary>One message, changed in one or two ways.</summary>
    public byte[] Mutated()
    {
        var message = random.Next(3) == 0 && real.Length > 0 ? real[random.Next(real.Length)] : Template(Handled[random.Next(Handled.Length)]);
        var rounds = 1 + random.Next(2);
        for (var r = 0; r < rounds; r++)
        {
            message = random.Next(10) switch
            {
                0 => FlipBits(message),
                1 => Truncate(message),
                2 => Extend(message),
                3 => WrongId(message),
                4 => WrongInnerLength(message),
                _ => ChangeFields(message),
            };
        }

        return message;
    }

    /// <summary>A well-formed message of the kind, about an object of the pool.</summary>
    public byte[] Template(MessageType kind)
    {
        var uid = Uid();
        var type = ObjectTypeOf(uid);
        var pos = new Position { posX = random.Next(-20, 20), posY = 0, posZ = random.Next(-20, 20) };
        return kind switch
        {
            MessageType.SC_PING_TYPE => Message(kind, new SCPing()),
            MessageType.SC_SCENE_HEARTBEAT_TYPE => Message(kind, new SCSceneHeartBeat()),
            MessageType.SC_ENTER_SCENE_TYPE => Message(kind, new SCEnterScene { mapId = mapId, pos = pos, playerData = PlayerData(uids[0], pos) }),
            MessageType.SC_OBJECT_ENTER_SCOPE_TYPE => Message(kind, EnterScope(uid, pos)),
            MessageType.SC_OBJECT_EXIT_SCOPE_TYPE => Message(kind, Exit(uid, type)),
            MessageType.SC_OBJECT_MOVE_TYPE => Message(kind, new SCObjectMove
            {
                moveData = new ObjectMoveData { uid = uid, objecType = type, pos = pos, moveSpeed = 4, angle = random.Next(360), moveType = 1 },
            }),
            MessageType.SC_OBJECT_ATTACK_TYPE => Message(kind, new SCObjectAttack
            {
                attackData = new ObjectAttackData { uid = uid, objecType = type, pos = pos, angle = 90, skillId = 1001 },
            }),
            MessageType.SC_OBJECT_DAMAGE_TYPE => Message(kind, Damage(uid, type)),
            MessageType.SC_OBJECT_BUFF_TYPE => Message(kind, Buffs(new SCObjectBuff().objectBuffList, uid, type, new SCObjectBuff())),
            MessageType.SC_OBJECT_BATTLE_TYPE => Message(kind, new SCObjectBattle { battleState = random.Next(2) == 0 }),
            MessageType.SC_PLAYER_DATA_CHANGED_TYPE => Message(kind, new SCPlayerDataChanged { playerData = ShowData(uid) }),
            MessageType.SC_PLAYER_RELIVE_TYPE => Message(kind, new SCPlayerRelive
            {
                reliveData = new ObjectReliveData { sceneId = mapId, uid = uid, pos = pos, hp = 100, hpMax = 1000 },
            }),
            MessageType.SC_OBJECT_BUFF_REMOVE_TYPE => Message(kind, Buffs(new SCObjectBuffRemove().objectBuffList, uid, type, new SCObjectBuffRemove())),
            MessageType.SC_ITEM_GET_TYPE => Message(kind, ItemGet(uid)),
            MessageType.SC_EXIT_SCENE_TYPE => Message(kind, new SCExitScene { playerId = uid }),
            MessageType.SC_OBJECT_FIXED_POSITION_TYPE => Message(kind, new SCObjectFixPosition { uid = uid, objecType = type, pos = pos }),
            MessageType.SC_MONSTER_CAMP_CHANGED_TYPE => Message(kind, new SCMonsterCampChanged { uid = uid, objecType = type, enemy = random.Next(2) == 0 }),
            MessageType.SC_ITEM_OWNER_CHANGED_TYPE => Message(kind, new SCItemOwnerChanged { itemId = uid, state = random.Next(2) == 0 }),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>A scene message as it leaves a server: the id, then the encoding behind its 16-bit length.</summary>
    public static byte[] Message<T>(MessageType id, T body)
        where T : ProtoBuf.IExtensible
    {
        var buffer = new ByteBuffer();
        buffer.WriteShort((ushort)id);
        buffer.WriteBytesInPb(ProtobufSerilizer.Serialize(body)!);
        return buffer.ToBytes();
    }

    /// <summary>The encoding that a scene message carries, or none when it carries none whole.</summary>
    public static byte[]? ProtoOf(byte[] message)
    {
        if (message.Length < 4)
        {
            return null;
        }

        int length = BitConverter.ToUInt16(message, 2);
        return message.Length == 4 + length ? message[4..] : null;
    }

    private long Uid() => random.Next(10) == 0 ? random.NextInt64() : uids[random.Next(uids.Length)];

    // The pool's uids are given kinds by their place: the first is the main player, strangers are any kind.
    private int ObjectTypeOf(long uid) => random.Next(4) switch
    {
        0 => (int)ObjectType.PLAYER,
        1 => (int)ObjectType.ITEM,
        2 => (int)ObjectType.BOSS,
        _ => uid == uids[0] ? (int)ObjectType.PLAYER : (int)ObjectType.MONSTER,
    };

    private SCObjectEnterScope EnterScope(long uid, Position pos)
    {
        var scope = new SCObjectEnterScope();
        switch (random.Next(3))
        {
            case 0:
                scope.playerDataList.Add(PlayerData(uid, pos));
                break;
            case 1:
                scope.monsterDataList.Add(new SceneMonsterData
                {
                    uid = uid,
                    tempID = random.Next(2) == 0 ? 3001 : 2001,
                    curPos = pos,
                    angle = 0,
                    hp = random.Next(3) == 0 ? 0 : 500,
                    hpMax = 500,
                    enemy = true,
                    name = "wolf",
                });
                break;
            default:
                scope.itemDataList.Add(new SceneItemData { uid = uid, itemId = 4001, itemNum = 1, curPos = pos, state = true });
                break;
        }

        return scope;
    }

    private ScenePlayerData PlayerData(long uid, Position pos) => new()
    {
        uid = uid,
        job = 1 + random.Next(3),
        sex = 1 + random.Next(2),
        name = "p" + uid,
        pos = pos,
        angle = 0,
        level = 5,
        playerShowData = ShowData(uid),
        ownerId = 0,
    };

    private ScenePlayerShowData ShowData(long uid) => new() { uid = uid, hp = 900, hpMax = 1000, clothesId = 1, weaponId = 1 };

    private static SCObjectExitScope Exit(long uid, int type)
    {
        var exit = new SCObjectExitScope();
        exit.exitObjectList.Add(new ExitObject { uid = uid, objecType = type });
        return exit;
    }

    private SCObjectDamage Damage(long uid, int type)
    {
        var damage = new SCObjectDamage { skillId = 1001 };

        // A death as often as a hit: deaths of strangers and of objects not yet built are what break registries.
        damage.objectDamageList.Add(new ObjectDamage { uid = uid, objecType = type, hp = random.Next(2) == 0 ? 0 : 100, damageType = 1, damageVal = 50, attackId = Uid() });
        return damage;
    }

    private T Buffs<T>(List<ObjectBuffData> list, long uid, int type, T message)
    {
        list.Add(new ObjectBuffData { uid = uid, objecType = type, buffId = 1 + random.Next(3), buffTime = 5 });
        return message;
    }

    private SCItemGet ItemGet(long uid)
    {
        var get = new SCItemGet();
        get.ItemId.Add(uid);
        return get;
    }

    private byte[] FlipBits(byte[] message)
    {
        var copy = (byte[])message.Clone();
        for (var i = 1 + random.Next(3); i > 0; i--)
        {
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return Legal(copy);
    }

    // Two bytes stay: a message without its whole id is the one fault that ends the connection, by design.
    private byte[] Truncate(byte[] message) => message.Length <= 2 ? message : message[..(2 + random.Next(message.Length - 2))];

    private byte[] Extend(byte[] message)
    {
        var tail = new byte[1 + random.Next(random.Next(10) == 0 ? 4000 : 16)];
        random.NextBytes(tail);
        return [.. message, .. tail];
    }

    private byte[] WrongId(byte[] message)
    {
        var copy = (byte[])message.Clone();
        var id = random.Next(4) == 0 ? random.Next(ushort.MaxValue + 1) : (int)Handled[random.Next(Handled.Length)];
        BitConverter.TryWriteBytes(copy.AsSpan(0, 2), (ushort)id);
        return Legal(copy);
    }

    private byte[] WrongInnerLength(byte[] message)
    {
        if (message.Length < 4)
        {
            return message;
        }

        var copy = (byte[])message.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(2, 2), (ushort)random.Next(ushort.MaxValue + 1));
        return copy;
    }

    /// <summary>One field, somewhere in the message or its records, set out of range, dropped or repeated many times.</summary>
    private byte[] ChangeFields(byte[] message)
    {
        if (ProtoOf(message) is not { } body || ProtoWire.Parse(body) is not { Count: > 0 } fields)
        {
            return FlipBits(message);
        }

        var changed = ProtoWire.Write(ChangeOne(fields, depth: 0));
        if (changed.Length > ushort.MaxValue - 4)
        {
            return message;
        }

        var buffer = new ByteBuffer();
        buffer.WriteShort(BitConverter.ToUInt16(message, 0));
        buffer.WriteBytesInPb(changed);
        return buffer.ToBytes();
    }

    private List<ProtoWire.Field> ChangeOne(List<ProtoWire.Field> fields, int depth)
    {
        var i = random.Next(fields.Count);
        var f = fields[i];
        if (f.WireType == ProtoWire.Bytes && depth < 3 && random.Next(3) > 0 && ProtoWire.Parse(f.Data) is { Count: > 0 } inner)
        {
            fields[i] = f with { Data = ProtoWire.Write(ChangeOne(inner, depth + 1)) };
            return fields;
        }

        switch (random.Next(8))
        {
            case 0:
                fields.RemoveAt(i);
                break;
            case 1:
                // A huge count: the same record over and over.
                fields.InsertRange(i, Enumerable.Repeat(f, Math.Min(2000, 8000 / (8 + (f.Data?.Length ?? 8)))));
                break;
            default:
                fields[i] = f.WireType switch
                {
                    ProtoWire.Varint => f with { Value = (ulong)(random.Next(3) == 0 ? Uid() : OddIntegers[random.Next(OddIntegers.Length)]) },
                    ProtoWire.Fixed32 => f with { Value = BitConverter.SingleToUInt32Bits(OddFloats[random.Next(OddFloats.Length)]) },
                    ProtoWire.Fixed64 => f with { Value = (ulong)random.NextInt64() },
                    _ => f with { Data = RandomBytes(random.Next(3) == 0 ? 3000 : 12) },
                };
                break;
        }

        return fields;
    }

    private byte[] RandomBytes(int most)
    {
        var bytes = new byte[random.Next(most + 1)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>The message, unless a mutation made its id one of the socket's own notices; then a plain ping id.</summary>
    private static byte[] Legal(byte[] message)
    {
        if (message.Length >= 2 && ConnectionEvents.Contains(BitConverter.ToUInt16(message, 0)))
        {
            BitConverter.TryWriteBytes(message.AsSpan(0, 2), (ushort)MessageType.SC_SCENE_HEARTBEAT_TYPE);
        }

        return message;
    }
}
