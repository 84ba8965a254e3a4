using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>Monsters: they notice a player who comes near, chase and strike it, give up far from home, die and return.</summary>
public sealed partial class World
{
    /// <summary>A living player this close to an idle monster draws it.</summary>
    public const float AggroRange = 6f;

    /// <summary>A monster strikes from this close.</summary>
    public const float StrikeRange = 1.8f;

    /// <summary>A chase that leads this far from home is given up.</summary>
    public const float LeashRange = 14f;

    /// <summary>How long a body lies before it goes.</summary>
    public const double BodySeconds = 3;

    /// <summary>How long a monster stays gone before it returns home.</summary>
    public const double ReturnSeconds = 10;

    private const float HomewardSpeedFactor = 1.5f;
    private const double RetellSeconds = 0.5;
    private const float RetellDistance = 0.75f;
    private const double DebuffChance = 0.25;
    private const double DebuffSeconds = 3;
    private const double CritChance = 0.1;

    private void StepMonsters(float dt)
    {
        foreach (var m in monsters)
        {
            if (!m.Template.Fights)
            {
                continue;
            }

            switch (m.State)
            {
                case MonsterState.Gone when Now >= m.StateUntil:
                    Return(m);
                    break;
                case MonsterState.Dead when Now >= m.StateUntil:
                    m.State = MonsterState.Gone;
                    m.StateUntil = Now + ReturnSeconds;
                    break;
                case MonsterState.Idle when NearestPrey(m) is { } prey:
                    Provoke(m, prey);
                    break;
                case MonsterState.Chasing:
                    Chase(m, dt);
                    break;
                case MonsterState.Returning when m.Advance(dt, m.Speed):
                    ArriveHome(m);
                    break;
            }
        }
    }

    /// <summary>
    /// Sets the monster on <paramref name="hero"/>, unless it is on its way home. Its first blow at a new target
    /// waits for half a swing, so that a player who has just risen is seen standing at full health.
    /// </summary>
    private void Provoke(Monster m, Hero hero)
    {
        if (m.Enemy && m.State is MonsterState.Idle or MonsterState.Chasing)
        {
            if (m.Target != hero || m.State == MonsterState.Idle)
            {
                m.NextStrikeAt = Math.Max(m.NextStrikeAt, Now + (m.Template.StrikeInterval / 2));
            }

            m.State = MonsterState.Chasing;
            m.Target = hero;
        }
    }

    private Hero? NearestPrey(Monster m)
    {
        Hero? nearest = null;
        var best = AggroRange;
        foreach (var hero in heroes.Values)
        {
            var d = Geometry.FlatDistance(hero.Position, m.Position);
            if (hero.MapId == m.MapId && !hero.IsDead && IsHere(hero) && d <= best)
            {
                nearest = hero;
                best = d;
            }
        }

        return nearest;
    }

    private void Chase(Monster m, float dt)
    {
        var target = m.Target;
        if (target is null || !IsHere(target) || target.IsDead || target.MapId != m.MapId
            || Geometry.FlatDistance(m.Position, m.Home) > LeashRange)
        {
            GoHome(m);
            return;
        }

        if (Geometry.FlatDistance(m.Position, target.Position) <= StrikeRange)
        {
            if (m.IsMoving)
            {
                m.Stop();
                TellWalk(m);
            }

            m.Angle = Geometry.YawTowards(m.Position, target.Position);
            if (Now >= m.NextStrikeAt)
            {
                Strike(m, target);
            }

            return;
        }

        var to = Geometry.ShortOf(m.Position, target.Position, StrikeRange * 0.8f);
        m.WalkTo(to);
        if (Now - m.LastToldAt >= RetellSeconds || Vector3.Distance(to, m.LastToldDestination) > RetellDistance)
        {
            TellWalk(m);
        }

        m.Advance(dt, m.Speed);
    }

    private void TellWalk(Monster m)
    {
        m.LastToldAt = Now;
        m.LastToldDestination = m.Destination;
        ToViewers(m, MessageType.SC_OBJECT_MOVE_TYPE, Records.Move(m, Records.MoveNormal));
    }

    /// <summary>One blow at the player: the swing for everyone in view, then the damage, sometimes a debuff.</summary>
    private void Strike(Monster m, Hero target)
    {
        m.NextStrikeAt = Now + m.Template.StrikeInterval;
        EnterBattle(target);
        ToViewers(m, MessageType.SC_OBJECT_ATTACK_TYPE, new SCObjectAttack
        {
            attackData = Records.Attack(m, m.Kind, m.Angle, m.Template.SkillId),
        });

        var crit = Chance(CritChance);
        var damage = (long)Math.Round(m.Template.Damage * Between(0.8, 1.2) * (crit ? 1.5 : 1));
        target.Hp = Math.Max(0, target.Hp - damage);
        var hurt = new SCObjectDamage { skillId = m.Template.SkillId };
        hurt.objectDamageList.Add(new ObjectDamage
        {
            uid = target.Uid,
            objecType = Kinds.Player,
            hp = target.Hp,
            damageType = crit ? Records.DamageCrit : Records.DamageAttack,
            damageVal = damage,
            attackId = m.Uid,
        });
        ToAudience(MessageType.SC_OBJECT_DAMAGE_TYPE, hurt, target, m);

        if (target.IsDead)
        {
            HeroDied(target);
        }
        else if (Chance(DebuffChance))
        {
            AddBuff(target, Chance(0.5) ? Maps.Buffs.Silence : Maps.Buffs.Root, DebuffSeconds);
        }
    }

    /// <summary>Gives up the chase: the monster turns friendly and walks home faster than it came.</summary>
    private void GoHome(Monster m)
    {
        m.Target = null;
        m.State = MonsterState.Returning;
        m.Speed = m.Template.Speed * HomewardSpeedFactor;
        TellSide(m, enemy: false);
        m.WalkTo(m.Home);
        TellWalk(m);
    }

    /// <summary>Home again: whole, and hostile once more.</summary>
    private void ArriveHome(Monster m)
    {
        m.State = MonsterState.Idle;
        m.Speed = m.Template.Speed;
        var healed = m.Template.HpMax - m.Hp;
        m.Hp = m.Template.HpMax;
        if (healed > 0)
        {
            var heal = new SCObjectDamage { skillId = 0 };
            heal.objectDamageList.Add(new ObjectDamage
            {
                uid = m.Uid,
                objecType = m.Kind,
                hp = m.Hp,
                damageType = Records.DamageRecovery,
                damageVal = -healed,
                attackId = m.Uid,
            });
            ToViewers(m, MessageType.SC_OBJECT_DAMAGE_TYPE, heal);
        }

        TellSide(m, enemy: true);
    }

    private void TellSide(Monster m, bool enemy)
    {
        m.Enemy = enemy;
        ToViewers(m, MessageType.SC_MONSTER_CAMP_CHANGED_TYPE, new SCMonsterCampChanged { uid = m.Uid, objecType = m.Kind, enemy = enemy });
    }

    /// <summary>The monster falls: it drops an item for its killer, its body lies a while, then it goes.</summary>
    private void Die(Monster m, Hero killer)
    {
        m.State = MonsterState.Dead;
        m.StateUntil = Now + BodySeconds;
        m.Target = null;
        m.Stop();
        ClearBuffs(m);
        Drop(m, killer);
    }

    /// <summary>The monster comes back to its home, whole; players near it see it arrive.</summary>
    private void Return(Monster m)
    {
        m.State = MonsterState.Idle;
        m.Hp = m.Template.HpMax;
        m.Enemy = true;
        m.Speed = m.Template.Speed;
        m.Position = m.Home;
        m.Stop();
    }
}
