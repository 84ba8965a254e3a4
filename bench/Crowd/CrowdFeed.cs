using System.Diagnostics;
using Morvane.Net.Scene;
using Morvane.Sample.Server;

namespace Morvane.Bench.Crowd;

/// <summary>
/// The server's side of the crowd: dressed players and monsters around the main player, walking and fighting,
/// sent through the sample server's session at a steady number of messages a second.
/// </summary>
internal sealed class CrowdFeed
{
    // Sample ids: the monster kinds and a skill that the figures' action list plays.
    private static readonly int[] MonsterKinds = [3001, 3003];
    private const int SkillId = 1101;
    private const long MonsterHp = 1_000_000;
    private const float Radius = 18f;

    private readonly Session session;
    private readonly Random random;
    private readonly Unit[] units;
    private readonly Vector3 centre;
    private long sent;

    public CrowdFeed(Session session, int players, int monsters, Vector3 centre, int seed)
    {
        this.session = session;
        this.centre = centre;
        random = new Random(seed);
        units = new Unit[players + monsters];
        for (var i = 0; i < units.Length; i++)
        {
            var player = i < players;
            units[i] = new Unit(player ? 5_000_000 + i : 6_000_000 + i, player, Spot(), MonsterHp);
        }
    }

    /// <summary>Messages sent since the start.</summary>
    public long Sent => Interlocked.Read(ref sent);

    /// <summary>Every unit comes into view, a few to a message as a server would.</summary>
    public void Enter()
    {
        foreach (var chunk in units.Chunk(25))
        {
            var message = new SCObjectEnterScope();
            foreach (var u in chunk)
            {
                if (u.Player)
                {
                    message.playerDataList.Add(new ScenePlayerData
                    {
                        uid = u.Uid,
                        job = 1 + (int)(u.Uid % 3),
                        sex = 1 + (int)(u.Uid % 2),
                        name = "walker " + (u.Uid % 1000),
                        pos = At(u.Position),
                        angle = 0,
                        level = 10,
                        ownerId = 0,
                        playerShowData = new ScenePlayerShowData
                        {
                            uid = u.Uid,
                            hp = u.Hp,
                            hpMax = MonsterHp,
                            clothesId = 1 + (int)(u.Uid % 2),
                            weaponId = 1 + (int)(u.Uid % 2),
                            wingId = 1,
                        },
                    });
                }
                else
                {
                    message.monsterDataList.Add(new SceneMonsterData
                    {
                        uid = u.Uid,
                        tempID = MonsterKinds[u.Uid % MonsterKinds.Length],
                        curPos = At(u.Position),
                        angle = 0,
                        hp = u.Hp,
                        hpMax = MonsterHp,
                        enemy = true,
                        name = "",
                    });
                }
            }

            Send(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, message);
        }
    }

    /// <summary>Sends <paramref name="perSecond"/> messages a second until <paramref name="stop"/> is cancelled.</summary>
    public void Run(int perSecond, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        var due = 0L;
        while (!stop.IsCancellationRequested)
        {
            var target = (long)(clock.Elapsed.TotalSeconds * perSecond);
            for (; due < target; due++)
            {
                Next();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>One message of the crowd's play: mostly walking, then strikes and the hits they land.</summary>
    private void Next()
    {
        var u = units[random.Next(units.Length)];
        var roll = random.Next(10);
        var type = u.Player ? 100 : 3;
        if (roll < 8)
        {
            u.Position = Spot();
            var angle = random.Next(360);
            Send(MessageType.SC_OBJECT_MOVE_TYPE, new SCObjectMove
            {
                moveData = new ObjectMoveData { uid = u.Uid, objecType = type, pos = At(u.Position), moveSpeed = 4f, angle = angle, moveType = 1 },
            });
        }
        else if (roll == 8)
        {
            Send(MessageType.SC_OBJECT_ATTACK_TYPE, new SCObjectAttack
            {
                attackData = new ObjectAttackData { uid = u.Uid, objecType = type, pos = At(u.Position), angle = random.Next(360), skillId = SkillId },
            });
        }
        else
        {
            // A hit, and once a unit is down to half its HP it recovers whole: nobody dies, the fight goes on.
            var damage = 1 + random.Next(500);
            u.Hp = u.Hp - damage < MonsterHp / 2 ? MonsterHp : u.Hp - damage;
            var message = new SCObjectDamage { skillId = SkillId };
            message.objectDamageList.Add(new ObjectDamage { uid = u.Uid, objecType = type, hp = u.Hp, damageType = 1, damageVal = -damage, attackId = units[random.Next(units.Length)].Uid });
            Send(MessageType.SC_OBJECT_DAMAGE_TYPE, message);
        }
    }

    private void Send<T>(MessageType id, T message)
        where T : ProtoBuf.IExtensible
    {
        session.SendScene(id, message);
        Interlocked.Increment(ref sent);
    }

    private Vector3 Spot()
    {
        var a = random.NextDouble() * Math.Tau;
        var r = Radius * Math.Sqrt(random.NextDouble());
        return centre + new Vector3((float)(Math.Cos(a) * r), 0f, (float)(Math.Sin(a) * r));
    }

    private static Position At(Vector3 p) => new() { posX = p.X, posY = p.Y, posZ = p.Z };

    private sealed class Unit(long uid, bool player, Vector3 position, long hp)
    {
        public long Uid { get; } = uid;

        public bool Player { get; } = player;

        public Vector3 Position { get; set; } = position;

        public long Hp { get; set; } = hp;
    }
}
