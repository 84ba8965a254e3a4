namespace Morvane.Sample.Server;

/// <summary>A monster template: the client's biology row it names, and how it fights; one that does not fight only stands.</summary>
public sealed record MonsterKind(int TempId, int Kind, string Name, long HpMax, int Damage, float Speed, double StrikeInterval, int SkillId, bool Fights = true);

/// <summary>A portal: taken on one map, it leads to another map's point.</summary>
public sealed record Portal(int Id, int FromMap, int ToMap, Vector3 Arrival);

/// <summary>A map the server keeps: where players arrive, who wanders there and which monsters live there.</summary>
public sealed record MapInfo(int Id, Vector3 Entry, Vector3[] WandererHomes, (MonsterKind Kind, Vector3 Home)[] Monsters)
{
    /// <summary>How far from the origin, along x or z, a position may lie.</summary>
    public const float Bounds = 70f;

    public bool Contains(Vector3 p) => MathF.Abs(p.X) <= Bounds && MathF.Abs(p.Z) <= Bounds && MathF.Abs(p.Y) <= Bounds;
}

/// <summary>The sample's maps, monsters, portals and the ids of the client's tables that the server names.</summary>
public static class Maps
{
    public static readonly MonsterKind Crag = new(3001, Kinds.Monster, "岩傀", 600, 24, 3.2f, 2.0, 1);
    public static readonly MonsterKind Thicket = new(3003, Kinds.Monster, "林精", 450, 18, 3.6f, 1.6, 1);
    public static readonly MonsterKind Warden = new(3002, Kinds.Boss, "赤岭守卫", 2400, 60, 2.8f, 2.5, 2);

    /// <summary>The villager who keeps the meadow's gate: it stands, friendly, and fights nobody.</summary>
    public static readonly MonsterKind Elder = new(2001, Kinds.FunctionNpc, "守门老人", 1, 0, 0, 0, 0, Fights: false);

    /// <summary>The item every monster drops.</summary>
    public const int DropItem = 4001;

    /// <summary>
    /// Map 3, the meadow's cave, shares map 1's loaded scene: the client switches to it in place. Monsters live apart
    /// from the scenes' villagers and portals; the ridge's entry is where its portal from the meadow arrives.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, MapInfo> All = new Dictionary<int, MapInfo>
    {
        [1] = new(
            1,
            new Vector3(0, 0, -6),
            [new(5, 0, -2), new(-6, 0, 1), new(2, 0, 5)],
            [(Crag, new(13, 0, 2)), (Crag, new(-12, 0, 10)), (Thicket, new(-4, 0, 16)), (Warden, new(12, 0, -12)), (Elder, new(-4, 0, -9))]),
        [2] = new(
            2,
            new Vector3(0, 0, 0),
            [new(3, 0, 2)],
            [(Thicket, new(8, 0, 8)), (Crag, new(-8, 0, 8))]),
        [3] = new(
            3,
            new Vector3(0, 0, -4),
            [],
            [(Crag, new(6, 0, 6))]),
    };

    /// <summary>The portals of the sample's scenes, by the ids their spawns carry, with where each leads.</summary>
    public static readonly IReadOnlyDictionary<int, Portal> Portals = new Dictionary<int, Portal>
    {
        [1] = new(1, 1, 2, new Vector3(0, 0, 0)),
        [2] = new(2, 1, 1, new Vector3(-3, 0, 6)),
        [3] = new(3, 2, 1, new Vector3(-8, 0, -2)),
        [4] = new(4, 1, 3, new Vector3(-6, 0, 4)),
        [5] = new(5, 3, 1, new Vector3(-11, 0, -9)),
    };

    /// <summary>
    /// The ids a wanderer's dress changes between, by piece: rows of the sample's tables (two clothes, weapons and
    /// mounts; one wing, pet, flying pet and each attachment), 0 for none. A player is built from the model of its
    /// clothes, so a wanderer arrives in clothes 1, which every job and sex has, and with everything else on.
    /// </summary>
    public static class Dress
    {
        public static readonly int[] Clothes = [1, 2];
        public static readonly int[] Weapon = [1, 2];

        /// <summary>The mount ridden astride (posture 0) and the one stood upon (posture 1).</summary>
        public const int RideAstride = 1;
        public const int RideStanding = 2;

        /// <summary>The one transformation; 0 is the player's own shape.</summary>
        public const int Transformation = 1;
    }

    /// <summary>Buffs by what the client does with them.</summary>
    public static class Buffs
    {
        /// <summary>An effect that follows its owner.</summary>
        public const int Follow = 1;

        /// <summary>An effect that stays where it was cast.</summary>
        public const int Stay = 2;

        public const int Silence = 3;

        /// <summary>No moving.</summary>
        public const int Root = 4;
    }
}
