using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>Players' attacks and their pets', what they hit, battle state, death and relive.</summary>
public sealed partial class World
{
    /// <summary>How long a player stays in battle after its last blow given or taken.</summary>
    public const double BattleSeconds = 6;

    /// <summary>A monster this close is hit whichever way the attacker faces.</summary>
    public const float CloseRange = 1.5f;

    /// <summary>Farther out, a monster is hit only this many degrees either side of the attacker's facing.</summary>
    public const float HitCone = 75f;

    /// <summary>A pet's bite reaches this far from where it stands.</summary>
    public const float PetReach = 3f;

    /// <summary>Relive where the player fell; every other kind of relive goes to the map's entry.</summary>
    public const int ReliveInPlace = 1;

    private const float KnockBack = 1.2f;
    private const float KnockBackSpeed = 6f;

    /// <summary>
    /// The player's skills by the ids its actions report: how far a blow reaches, its damage, whether it strikes all
    /// around or only ahead, and whether it throws monsters back.
    /// </summary>
    private static readonly Dictionary<int, Blow> Skills = new()
    {
        [1101] = new(3.5f, 150, AllAround: true, Throws: false),
        [1102] = new(6.5f, 220, AllAround: false, Throws: false),
        [1103] = new(4.5f, 180, AllAround: false, Throws: true),
        [1107] = new(4f, 200, AllAround: true, Throws: false),
        [3000] = new(4f, 260, AllAround: true, Throws: false),
    };

    /// <summary>Combo strikes (skill 0) and any skill not in the table.</summary>
    private static readonly Blow PlainBlow = new(3f, 90, AllAround: false, Throws: false);

    /// <summary>The player struck: everyone in view sees the swing; monsters in reach take the damage.</summary>
    public void Attack(Hero hero, CSObjectAttack attack)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(attack);
        if (hero.IsDead)
        {
            return;
        }

        if (Geometry.FromWire(attack.pos) is not { } at || !Maps.All[hero.MapId].Contains(at) || !float.IsFinite(attack.angle))
        {
            log($"session {hero.Session.Number}: an attack without a finite position on its map");
            return;
        }

        hero.Position = at;
        hero.Destination = at;
        hero.Angle = attack.angle;
        ToViewers(hero, MessageType.SC_OBJECT_ATTACK_TYPE, new SCObjectAttack
        {
            attackData = Records.Attack(hero, Kinds.Player, attack.angle, attack.skillId),
        });

        var blow = Skills.GetValueOrDefault(attack.skillId, PlainBlow);
        var hits = new List<Monster>();
        foreach (var m in monsters)
        {
            var d = Geometry.FlatDistance(m.Position, at);
            if (CanBeHit(m, hero) && d <= blow.Reach
                && (blow.AllAround || d <= CloseRange || Geometry.OffFacing(at, attack.angle, m.Position) <= HitCone))
            {
                hits.Add(m);
            }
        }

        Wound(hero, hits, attack.skillId, blow.Damage, Records.DamageAttack, hero.Uid);
        if (blow.Throws)
        {
            foreach (var m in hits)
            {
                if (m.State == MonsterState.Chasing && m.Kind != Kinds.Boss)
                {
                    Throw(m, at);
                }
            }
        }

        RefreshViews();
    }

    /// <summary>The player's pet bit: the others see it, and the nearest monster in its reach takes the bite.</summary>
    public void PetAttack(Hero hero, CSPetAttack attack)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(attack);
        if (hero.IsDead)
        {
            return;
        }

        if (attack.objectType is not (Kinds.Pet or Kinds.FlyPet) || Geometry.FromWire(attack.pos) is not { } at
            || !Maps.All[hero.MapId].Contains(at) || !float.IsFinite(attack.angle))
        {
            log($"session {hero.Session.Number}: a pet attack of kind {attack.objectType} without a finite position on its map");
            return;
        }

        // The pet has no uid of its own: its owner's names it, together with its kind.
        ToViewers(hero, MessageType.SC_PET_ATTACK_TYPE, new SCPetAttack
        {
            attackData = new ObjectAttackData
            {
                uid = hero.Uid,
                objecType = attack.objectType,
                pos = Geometry.ToWire(at),
                angle = attack.angle,
                skillId = attack.skillId,
            },
        });

        Monster? bitten = null;
        var best = PetReach;
        foreach (var m in monsters)
        {
            var d = Geometry.FlatDistance(m.Position, at);
            if (CanBeHit(m, hero) && d <= best)
            {
                bitten = m;
                best = d;
            }
        }

        if (bitten is not null)
        {
            Wound(hero, [bitten], attack.skillId, 40, Records.DamagePet, hero.Uid);
        }

        RefreshViews();
    }

    /// <summary>A dead player asks to live again: whole, where it fell or at the map's entry.</summary>
    public void Relive(Hero hero, CSPlayerRelive relive)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(relive);
        if (!hero.IsDead)
        {
            log($"session {hero.Session.Number}: relive asked by a living player");
            return;
        }

        var at = relive.reliveType == ReliveInPlace ? hero.Position : Maps.All[hero.MapId].Entry;
        hero.Hp = hero.HpMax;
        hero.Position = at;
        hero.Stop();
        ToAudience(MessageType.SC_PLAYER_RELIVE_TYPE, new SCPlayerRelive
        {
            reliveData = new ObjectReliveData
            {
                sceneId = hero.MapId,
                uid = hero.Uid,
                pos = Geometry.ToWire(at),
                hp = hero.Hp,
                hpMax = hero.HpMax,
            },
        }, hero);
        RefreshViews();
    }

    private static bool CanBeHit(Monster m, Hero by) =>
        m.MapId == by.MapId && m.Enemy && m.State is MonsterState.Idle or MonsterState.Chasing;

    /// <summary>Deals one blow's damage to each monster: one message for all, then deaths and grudges.</summary>
    private void Wound(Hero hero, List<Monster> hits, int skillId, int damage, int kind, long attackId)
    {
        if (hits.Count == 0)
        {
            return;
        }

        EnterBattle(hero);

        var hurt = new SCObjectDamage { skillId = skillId };
        foreach (var m in hits)
        {
            var crit = kind == Records.DamageAttack && Chance(CritChance);
            var dealt = (long)Math.Round(damage * Between(0.8, 1.2) * (crit ? 2 : 1));
            m.Hp = Math.Max(0, m.Hp - dealt);
            hurt.objectDamageList.Add(new ObjectDamage
            {
                uid = m.Uid,
                objecType = m.Kind,
                hp = m.Hp,
                damageType = crit ? Records.DamageCrit : kind,
                damageVal = dealt,
                attackId = attackId,
            });
        }

        ToAudience(MessageType.SC_OBJECT_DAMAGE_TYPE, hurt, [hero, .. hits]);
        foreach (var m in hits)
        {
            if (m.Hp == 0)
            {
                Die(m, hero);
            }
            else
            {
                Provoke(m, hero);
            }
        }
    }

    /// <summary>Throws a monster back from the blow; it slides there on the clients.</summary>
    private void Throw(Monster m, Vector3 from)
    {
        var away = m.Position - from;
        away.Y = 0;
        var to = m.Position + (away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Geometry.Forward(m.Angle + 180)) * KnockBack;
        if (!Maps.All[m.MapId].Contains(to))
        {
            return;
        }

        var speed = m.Speed;
        m.Speed = KnockBackSpeed;
        m.Destination = to;
        ToViewers(m, MessageType.SC_OBJECT_MOVE_TYPE, Records.Move(m, Records.MoveHit));
        m.Speed = speed;
        m.Position = to;
        m.Stop();
    }

    private void EnterBattle(Hero hero)
    {
        if (!hero.InBattle)
        {
            Tell(hero, MessageType.SC_OBJECT_BATTLE_TYPE, new SCObjectBattle { battleState = true });
        }

        hero.BattleUntil = Now + BattleSeconds;
    }

    private void LeaveBattle(Hero hero)
    {
        if (hero.InBattle)
        {
            hero.BattleUntil = 0;
            Tell(hero, MessageType.SC_OBJECT_BATTLE_TYPE, new SCObjectBattle { battleState = false });
        }
    }

    private void StepBattles()
    {
        foreach (var hero in heroes.Values)
        {
            if (hero.InBattle && Now >= hero.BattleUntil)
            {
                LeaveBattle(hero);
            }
        }
    }

    /// <summary>The player fell: its buffs end, its fight ends, and it waits for its client to ask for relive.</summary>
    private void HeroDied(Hero hero)
    {
        hero.Stop();
        ClearBuffs(hero);
        LeaveBattle(hero);
    }
}

/// <summary>What one of the player's skills does on the server.</summary>
internal readonly record struct Blow(float Reach, int Damage, bool AllAround, bool Throws);
