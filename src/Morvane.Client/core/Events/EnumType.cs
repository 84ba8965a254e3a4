/*
 * Groups the numbered kinds used for animation, objects, scenes, combat and servers. A number has
 * meaning only together with its enum: 6 is Swim in AniStateType but BOSS in ObjectType. The
 * values are written out, so a new member does not shift the others, and gaps are part of the
 * numbering. A cast does not check for gaps: 7 cast to AniStateType gives a value without a name.
 * Only ObjectType, SceneType and TriggerType are exported to Lua.
 */
namespace Morvane.Core;

/// <summary>The shared enumerations; their numbers travel in scene messages and configuration rows.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034", Justification = "The scripts and callers name them EnumType.X.")]
public static class EnumType
{
    public enum AniStateType
    {
        /// <summary>
        /// Minus one keeps "no state" apart from Idle, which is 0 and therefore what an unset field
        /// reads as.
        /// </summary>
        NULL = -1,
        Idle = 0,
        Idle02 = 1,
        Run = 2,
        Rush = 3,
        Dazuo = 4,
        Dead = 5,
        Swim = 6,
        Ride_idle = 8,
        Ride_run = 9,
        Collect = 10,
        /// <summary>
        /// Attack numbers are 10 plus the attack's index, so Attack03 is 13; the run ends at 15.
        /// </summary>
        Attack01 = 11,
        Attack02 = 12,
        Attack03 = 13,
        Attack04 = 14,
        Attack05 = 15,
        /// <summary>
        /// Skill numbers are 20 plus the skill's index, so Skill07 is 27; Skill10 is 30 and Hit
        /// follows directly at 31.
        /// </summary>
        Skill00 = 20,
        Skill01 = 21,
        Skill02 = 22,
        Skill03 = 23,
        Skill04 = 24,
        Skill05 = 25,
        Skill06 = 26,
        Skill07 = 27,
        Skill08 = 28,
        Skill09 = 29,
        Skill10 = 30,
        Hit = 31,
        Hit_FuKong = 32,
        Hit_Up = 34,
        Jump = 35,
        /// <summary>
        /// Stands apart from Idle and Idle02, so a range test over 0 and 1 misses it.
        /// </summary>
        Idle03 = 36,
    }

    public enum AniType
    {
        NULL = 0,
        ATTACK_COMMON = 1,
        ATTACK_CRASH = 2,
        ATTACK_FUKONG = 3,
        ATTACK_DAODI = 4,
        HIT_COMMON = 5,
        HIT_FUKONG = 6,
        HIT_DAODI = 7,
        ATTACK_SHUNYI = 8,
        COMMON_CHUCHANG = 9,
        ATTACK_SWIM = 10,
        ATTACK_SLOW = 11,
        ATTACK_SILENT = 12,
    }

    [Lua.LuaExport]
    public enum ObjectType
    {
        /// <summary>
        /// The only negative value, so the number must be carried in a signed type; an unset field
        /// reads as NPC.
        /// </summary>
        PATROL = -1,
        NPC = 0,
        FUNCTION_NPC = 1,
        FIGHT_NPC = 2,
        MONSTER = 3,
        FB_MONSTER = 4,
        JY_MONSTER = 5,
        BOSS = 6,
        BUILD_MONSTER = 7,
        CLICK_COLLECTION = 8,
        QIZI = 9,
        PLMonster = 18,
        END_MONSTER = 19,
        COLLECTION = 20,
        TRANSFER = 21,
        TRANSFER_BORN = 22,
        ITEM = 98,
        MAINPLAYER = 99,
        PLAYER = 100,
        PET = 101,
        FLYPET = 102,
        TRIGGER = 103,
        RANK_PLAYER = 104,
    }

    public enum MAGICTYPE
    {
        NULL = 0,
        LINE = 1,
        TRIP = 2,
        TRCAK = 3,
    }

    public enum GroupType
    {
        /// <summary>
        /// Zero is Enmity, so an unset field counts as hostile rather than as unknown.
        /// </summary>
        Enmity = 0,
        Friend = 1,
    }

    public enum BuffType
    {
        /// <summary>
        /// These are plain numbers, not bit flags: 6 has the bits of both 2 and 4, so a bitwise
        /// test would take Swim for DontMove and Silent together.
        /// </summary>
        DontMove = 2,
        Silent = 4,
        Swim = 6,
    }

    [Lua.LuaExport]
    public enum SceneType
    {
        /// <summary>
        /// The numbers 3, 5 and 18 are unassigned, and after 22 the list jumps to 52, so looping
        /// over the range meets undefined values.
        /// </summary>
        None = 0,
        WildScene = 1,
        FBScene = 2,
        TianJieTa = 4,
        Cailiao = 6,
        WorldBoss = 7,
        Bangpaiduobao = 8,
        Shouweiguzhen = 9,
        Jiuxiaochengzhan = 10,
        MoneyScene = 11,
        MoonLoveScene = 12,
        ExpScene = 13,
        YuanBaoScene = 14,
        Huanggong = 15,
        PVPScene = 16,
        ShenShouScene = 17,
        SiShenScene = 19,
        MarryScene = 20,
        LingChiScene = 21,
        ShuangXiuScene = 22,
        ChuangShiScene = 52,
        Test = 99,
        Login = 100,
    }

    public enum BattleType
    {
        Combo = 0,
        MosterHp = 1,
        BattleEnd = 2,
        StartTalk = 3,
        Dingli = 4,
        PetDead = 5,
        MainPlayerDead = 6,
        MainPlayerHp = 7,
        BuildHp = 8,
        EndTalk = 9,
        BlackScreen = 10,
        SpawnerMonster = 11,
    }

    public enum EquipType
    {
        Weapon = 0,
        Helmet = 1,
        Coat = 2,
        Fabao = 3,
        /// <summary>
        /// One past the last real slot, which makes it the count of the four slots above rather
        /// than a kind of equipment.
        /// </summary>
        Max = 4,
    }

    public enum DamageType
    {
        AUTORECOVERY = 0,
        ATTACK = 1,
        RECOVERY = 2,
        CRIT = 3,
        FTSH = 4,
        ATTACK_DEDANG = 5,
        CRIT_GEDANG = 6,
        DODGE = 7,
        HunYuan = 8,
        HuDun = 9,
        ZhuoShao = 10,
        MianYi = 11,
        WuXiao = 12,
        YaZhi = 13,
        WuFaYaZhi = 14,
        ZhongDu = 15,
        DiHun = 16,
        XueChi = 17,
        PET_ATTACK = 18,
        LINGTONG_ATTACK = 19,
        XiXue = 20,
        Common = 21,
    }

    public enum AttackType
    {
        /// <summary>
        /// Numbering starts at 1, so a default value of 0 matches neither member; MoveType,
        /// ChangeSceneType, PKType and TriggerType behave the same way.
        /// </summary>
        Physic = 1,
        Magic = 2,
    }

    public enum CST_Type
    {
        CST_Client = 0,
        CST_DBSERVER = 1,
        CST_GateSERVER = 2,
        CST_ChatSERVER = 3,
        CST_MainSERVER = 4,
        CST_LogSERVER = 5,
        CST_ListSERVER = 6,
        CST_SceneSERVER = 7,
        CST_WorldSERVER = 8,
        CST_CrossSERVER = 9,
    }

    public enum MoveType
    {
        NORMAL = 1,
        HIT = 2,
        ATTACK = 3,
    }

    public enum SKILL_ATTACK_TYPE
    {
        NORMAL = 0,
        NORMAL_MUL = 1,
        FIXPOINT = 2,
        FOLLOW = 3,
        SHOT = 4,
    }

    public enum ChangeSceneType
    {
        NORMAL = 1,
        TRANSFER = 2,
    }

    public enum HPType
    {
        ALL = 0,
        HP = 1,
    }

    public enum PKType
    {
        PEACE = 1,
        TEAM = 2,
        BANGPAI = 3,
        /// <summary>
        /// ALL is 4 here but 0 in HPType, so the two cannot be exchanged by number.
        /// </summary>
        ALL = 4,
        FIGHTCITY = 5,
        ZHENYING = 6,
    }

    [Lua.LuaExport]
    public enum TriggerType
    {
        QIZI = 1,
    }

    public enum SkillDebuffType
    {
        /// <summary>
        /// Numbered differently from BuffType: silence is 0 here and 4 there, swim 1 and 6, and
        /// only the don't-move value, 2, agrees. Convert by name, not by cast.
        /// </summary>
        SILENCE = 0,
        SWIM = 1,
        DONTMOVE = 2,
        DONTJUMP = 3,
    }
}
