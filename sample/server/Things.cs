namespace Morvane.Sample.Server;

/// <summary>The kinds of object as the wire names them.</summary>
public static class Kinds
{
    public const int FunctionNpc = 1;
    public const int Monster = 3;
    public const int Boss = 6;
    public const int Item = 98;
    public const int Player = 100;
    public const int Pet = 101;
    public const int FlyPet = 102;
}

/// <summary>Anything the world shows: it has a uid, a kind, a map and a place.</summary>
public abstract class Thing
{
    protected Thing(long uid, int kind, int mapId, Vector3 position)
    {
        Uid = uid;
        Kind = kind;
        MapId = mapId;
        Position = position;
    }

    public long Uid { get; }

    public int Kind { get; }

    public int MapId { get; set; }

    public Vector3 Position { get; set; }

    /// <summary>Yaw in degrees: 0 faces +z, 90 faces +x.</summary>
    public float Angle { get; set; }

    /// <summary>Whether viewers may see it now; a monster between death and return is absent.</summary>
    public virtual bool Present => true;

    /// <summary>Whether a viewer that does not show it yet may be shown it now.</summary>
    public virtual bool Showable => Present;
}

/// <summary>A thing that walks: toward its destination at its speed, in a straight line.</summary>
public abstract class Walker : Thing
{
    protected Walker(long uid, int kind, int mapId, Vector3 position)
        : base(uid, kind, mapId, position) => Destination = position;

    public Vector3 Destination { get; set; }

    public float Speed { get; set; }

    public List<Buff> Buffs { get; } = [];

    public bool IsMoving => Vector3.DistanceSquared(Position, Destination) > 1e-6f;

    /// <summary>Sets off toward <paramref name="to"/>, facing it.</summary>
    public void WalkTo(Vector3 to)
    {
        Destination = to;
        if (Vector3.DistanceSquared(Position, to) > 1e-6f)
        {
            Angle = Geometry.YawTowards(Position, to);
        }
    }

    /// <summary>Walks for <paramref name="dt"/> seconds at <paramref name="speed"/>; true on arrival.</summary>
    public bool Advance(float dt, float speed)
    {
        var left = Destination - Position;
        var distance = left.Length();
        if (distance <= speed * dt)
        {
            Position = Destination;
            return true;
        }

        Position += left / distance * (speed * dt);
        return false;
    }

    public void Stop() => Destination = Position;
}

/// <summary>A timed state on a walker.</summary>
public sealed record Buff(int Id, double Until);

/// <summary>A player's dress and state as other clients draw it; ids name rows of the sample's tables, 0 for none.</summary>
public sealed record Looks
{
    public int Clothes { get; init; } = 1;

    public int Weapon { get; init; } = 1;

    public int Ride { get; init; }

    public int Wing { get; init; }

    public int Pet { get; init; }

    public int FlyPet { get; init; }

    /// <summary>The four attachment effects: the light at the feet, the field, the glow and the orb.</summary>
    public int ShenFa { get; init; }

    public int LingYu { get; init; }

    public int XianTi { get; init; }

    public int FaBao { get; init; }

    /// <summary>The transformation model, 0 for the player's own shape.</summary>
    public int Model { get; init; }

    public int Title { get; init; }

    /// <summary>Thousandths of a unit per second, as the wire carries it.</summary>
    public int Speed { get; init; } = 4000;
}

/// <summary>A player-like figure: a connected player or a wanderer.</summary>
public abstract class Figure : Walker
{
    protected Figure(long uid, int mapId, Vector3 position, string name, int job, int sex, int level, long hpMax)
        : base(uid, Kinds.Player, mapId, position)
    {
        Name = name;
        Job = job;
        Sex = sex;
        Level = level;
        HpMax = hpMax;
        Hp = hpMax;
        Speed = Looks.Speed / 1000f;
    }

    public string Name { get; }

    public int Job { get; }

    public int Sex { get; }

    public int Level { get; }

    public long Hp { get; set; }

    public long HpMax { get; }

    public Looks Looks { get; set; } = new();

    public bool IsDead => Hp <= 0;
}

/// <summary>A connected player who entered a map.</summary>
public sealed class Hero : Figure
{
    public Hero(Session session, int mapId, Vector3 position, int job, int sex)
        : base(session.Uid, mapId, position, session.Account ?? "", job, sex, HeroLevel, HeroHp) => Session = session;

    public const int HeroLevel = 12;
    public const long HeroHp = 1000;

    public Session Session { get; }

    /// <summary>What this player's client was told is in view, with the kind each was announced as.</summary>
    public Dictionary<long, int> Seen { get; } = [];

    /// <summary>When the fight this player is in cools off; 0 while out of battle.</summary>
    public double BattleUntil { get; set; }

    public bool InBattle => BattleUntil > 0;
}

/// <summary>A figure the server walks about a home point, now and then changing clothes or gaining a buff.</summary>
public sealed class Wanderer : Figure
{
    public Wanderer(long uid, int mapId, Vector3 home, string name, int job, int sex, int level)
        : base(uid, mapId, home, name, job, sex, level, 1500) => Home = home;

    public Vector3 Home { get; }

    public double NextWalkAt { get; set; }

    public double NextLooksAt { get; set; }

    /// <summary>Where the wanderer is in its round of dress changes.</summary>
    public int LooksStep { get; set; }

    public double NextBuffAt { get; set; }
}

/// <summary>What a monster is doing.</summary>
public enum MonsterState
{
    Idle,
    Chasing,
    Returning,
    Dead,
    Gone,
}

/// <summary>A monster of one template at its home point.</summary>
public sealed class Monster : Walker
{
    public Monster(long uid, int mapId, Vector3 home, MonsterKind template)
        : base(uid, template.Kind, mapId, home)
    {
        Home = home;
        Template = template;
        Hp = template.HpMax;
        Speed = template.Speed;
        Enemy = template.Fights;
    }

    public Vector3 Home { get; }

    public MonsterKind Template { get; }

    public long Hp { get; set; }

    public MonsterState State { get; set; }

    public Hero? Target { get; set; }

    /// <summary>False while it walks home after a chase, and always for one that does not fight: it can be neither hit nor provoked.</summary>
    public bool Enemy { get; set; }

    public double NextStrikeAt { get; set; }

    /// <summary>When a dead monster's body goes, or when a gone one comes back.</summary>
    public double StateUntil { get; set; }

    /// <summary>When its walk was last told to viewers.</summary>
    public double LastToldAt { get; set; }

    public Vector3 LastToldDestination { get; set; }

    public override bool Present => State != MonsterState.Gone;

    // A body is shown only to those who saw it fall.
    public override bool Showable => State is not (MonsterState.Dead or MonsterState.Gone);
}

/// <summary>A dropped item lying on the ground until picked up or it expires.</summary>
public sealed class GroundItem : Thing
{
    public GroundItem(long uid, int mapId, Vector3 position, int itemId, int count, long ownerUid, double freeAt, double expiresAt)
        : base(uid, Kinds.Item, mapId, position)
    {
        ItemId = itemId;
        Count = count;
        OwnerUid = ownerUid;
        FreeAt = freeAt;
        ExpiresAt = expiresAt;
    }

    public int ItemId { get; }

    public int Count { get; }

    /// <summary>Only this player may pick it up until <see cref="FreeAt"/>.</summary>
    public long OwnerUid { get; }

    public double FreeAt { get; }

    public bool Freed { get; set; }

    public double ExpiresAt { get; }

    public bool CanBeTakenBy(long uid) => Freed || uid == OwnerUid;
}
