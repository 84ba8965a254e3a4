using Morvane.Net.Scene;
using ProtoBuf;

namespace Morvane.Sample.Server;

/// <summary>
/// The server's world: the players on each map, the wanderers, the monsters and the items they drop. It runs on the
/// server's logic loop only, and moves only when <see cref="Advance"/> is called, so a test steps it at will.
/// </summary>
public sealed partial class World
{
    /// <summary>The longest step the world takes at once; a longer advance is cut into steps of this length.</summary>
    public const double StepSeconds = 0.1;

    private const long FirstWandererUid = 2_000_001;
    private const long FirstMonsterUid = 3_000_001;
    private const long FirstItemUid = 4_000_001;

    private readonly Random random;
    private readonly Action<string> log;
    private readonly Dictionary<Session, Hero> heroes = [];
    private readonly Dictionary<long, Thing> things = [];
    private readonly List<Wanderer> wanderers = [];
    private readonly List<Monster> monsters = [];
    private readonly List<GroundItem> items = [];
    private long nextItemUid = FirstItemUid;

    public World(Action<string> log, int? seed = null, bool inhabited = true)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        random = seed is { } s ? new Random(s) : new Random();
        if (inhabited)
        {
            Populate();
        }
    }

    /// <summary>Seconds of world time since the server started.</summary>
    public double Now { get; private set; }

    public Hero? HeroOf(Session session) => heroes.GetValueOrDefault(session);

    /// <summary>Writes a line to the server's log.</summary>
    public void Log(string line) => log(line);

    /// <summary>Moves the world on by <paramref name="seconds"/>, in steps of at most <see cref="StepSeconds"/>.</summary>
    public void Advance(double seconds)
    {
        while (seconds > 1e-9)
        {
            var dt = Math.Min(StepSeconds, seconds);
            seconds -= dt;
            Now += dt;
            StepWanderers((float)dt);
            StepMonsters((float)dt);
            StepBuffs();
            StepItems();
            StepBattles();
            RefreshViews();
        }
    }

    /// <summary>
    /// Puts the session's player on <paramref name="mapId"/> at <paramref name="at"/> (the map's entry when none),
    /// taking it off the map it was on. Answers the enter-scene message and shows the player what is in view.
    /// </summary>
    public void Enter(Session session, int mapId, Vector3? at)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (!Maps.All.TryGetValue(mapId, out var map))
        {
            log($"session {session.Number}: no map {mapId}");
            return;
        }

        var spot = at is { } p && map.Contains(p) ? p : map.Entry;
        if (heroes.TryGetValue(session, out var hero))
        {
            ClearView(hero);
            TakeOffMap(hero);
        }
        else
        {
            if (heroes.Values.FirstOrDefault(h => h.Uid == session.Uid) is { } twin)
            {
                log($"session {session.Number}: uid {session.Uid} entered again; the older session {twin.Session.Number} leaves the world");
                Leave(twin.Session);
            }

            hero = new Hero(session, mapId, spot, 1 + (int)(session.Uid % 3), 1 + (int)(session.Uid / 3 % 2));
            heroes.Add(session, hero);
        }

        hero.MapId = mapId;
        hero.Position = spot;
        hero.Stop();
        things[hero.Uid] = hero;
        var answer = new SCEnterScene
        {
            mapId = mapId,
            pos = Geometry.ToWire(spot),
            playerData = Records.PlayerData(hero, Now),
        };
        Tell(hero, MessageType.SC_ENTER_SCENE_TYPE, answer);
        RefreshViews();
    }

    /// <summary>The session's player leaves the world: everyone who saw it is told it is gone.</summary>
    public void Leave(Session session)
    {
        if (heroes.Remove(session, out var hero))
        {
            TakeOffMap(hero);
        }
    }

    /// <summary>The player reported where it is and where it runs to; the others in view see it run.</summary>
    public void Move(Hero hero, CSObjectMove move)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(move);
        if (hero.IsDead)
        {
            return;
        }

        if (Geometry.FromWire(move.curPos ?? move.pos) is not { } now || Geometry.FromWire(move.pos) is not { } to)
        {
            log($"session {hero.Session.Number}: a move without a finite position");
            return;
        }

        var map = Maps.All[hero.MapId];
        if (!map.Contains(now) || !map.Contains(to))
        {
            log($"session {hero.Session.Number}: a move off map {hero.MapId}; put back");
            Tell(hero, MessageType.SC_OBJECT_FIXED_POSITION_TYPE, new SCObjectFixPosition
            {
                uid = hero.Uid,
                objecType = Kinds.Player,
                pos = Geometry.ToWire(hero.Position),
            });
            return;
        }

        hero.Position = now;
        hero.Destination = to;
        if (float.IsFinite(move.angle))
        {
            hero.Angle = move.angle;
        }

        ToViewers(hero, MessageType.SC_OBJECT_MOVE_TYPE, Records.Move(hero, Records.MoveNormal, move.flag ?? false));
        RefreshViews();
    }

    /// <summary>
    /// The player gets on the mount it rides astride, or off the one it rides; the player and whoever sees it are
    /// told. A dead player may get off but not on.
    /// </summary>
    public void ToggleRide(Hero hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        var ride = hero.Looks.Ride == 0 ? Maps.Dress.RideAstride : 0;
        if (ride != 0 && hero.IsDead)
        {
            log($"session {hero.Session.Number}: a mount asked by a dead player");
            return;
        }

        hero.Looks = hero.Looks with { Ride = ride };
        var change = new ScenePlayerShowData { uid = hero.Uid, lingTong = 0, rideId = ride };
        ToAudience(MessageType.SC_PLAYER_DATA_CHANGED_TYPE, new SCPlayerDataChanged { playerData = change }, hero);
    }

    private void Populate()
    {
        string[] names = ["青岚", "白鹭", "流云", "松风", "晚晴"];
        var wandererUid = FirstWandererUid;
        var monsterUid = FirstMonsterUid;
        foreach (var map in Maps.All.Values)
        {
            foreach (var home in map.WandererHomes)
            {
                var w = new Wanderer(wandererUid, map.Id, home, names[(int)(wandererUid - FirstWandererUid) % names.Length], 1 + random.Next(3), 1 + random.Next(2), 10 + random.Next(30))
                {
                    Looks = new Looks
                    {
                        Clothes = Maps.Dress.Clothes[0],
                        Weapon = Pick(Maps.Dress.Weapon),
                        Wing = 1,
                        Pet = 1,
                        FlyPet = 1,
                        ShenFa = 1,
                        LingYu = 1,
                        XianTi = 1,
                        FaBao = 1,
                        Title = 1,
                    },
                    NextWalkAt = Between(0, 3),
                    // Newcomers find everyone in the dress they arrived in for a while.
                    NextLooksAt = Between(20, 30),
                    NextBuffAt = Between(6, 14),
                };
                wanderers.Add(w);
                things.Add(w.Uid, w);
                wandererUid++;
            }

            foreach (var (kind, home) in map.Monsters)
            {
                var m = new Monster(monsterUid++, map.Id, home, kind) { Angle = 180 };
                monsters.Add(m);
                things.Add(m.Uid, m);
            }
        }
    }

    /// <summary>Takes the player off its map: whoever saw it forgets it, and monsters after it give up.</summary>
    private void TakeOffMap(Hero hero)
    {
        things.Remove(hero.Uid);
        var gone = new SCExitScene { playerId = hero.Uid };
        foreach (var other in heroes.Values)
        {
            if (other.Seen.Remove(hero.Uid))
            {
                Tell(other, MessageType.SC_EXIT_SCENE_TYPE, gone);
            }
        }

        hero.Seen.Clear();
        hero.BattleUntil = 0;
    }

    private double Between(double low, double high) => low + (random.NextDouble() * (high - low));

    private bool Chance(double p) => random.NextDouble() < p;

    private int Pick(int[] ids) => ids[random.Next(ids.Length)];

    private static void Tell<T>(Hero hero, MessageType id, T message)
        where T : IExtensible => hero.Session.SendScene(id, message);

    /// <summary>Sends to every player whose client shows <paramref name="thing"/>, not to the thing itself.</summary>
    private void ToViewers<T>(Thing thing, MessageType id, T message)
        where T : IExtensible
    {
        foreach (var hero in heroes.Values)
        {
            if (hero.Seen.ContainsKey(thing.Uid))
            {
                Tell(hero, id, message);
            }
        }
    }

    /// <summary>Sends to the players among <paramref name="concerned"/> and to every player who sees any of them.</summary>
    private void ToAudience<T>(MessageType id, T message, params ReadOnlySpan<Thing> concerned)
        where T : IExtensible
    {
        foreach (var hero in heroes.Values)
        {
            foreach (var thing in concerned)
            {
                if (thing == hero || hero.Seen.ContainsKey(thing.Uid))
                {
                    Tell(hero, id, message);
                    break;
                }
            }
        }
    }

    private bool IsHere(Hero hero) => things.TryGetValue(hero.Uid, out var thing) && thing == hero;
}
