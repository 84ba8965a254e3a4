/*
 * Tests characters that act on orders from elsewhere: a pet that follows its owner and attacks a
 * target handed to it, and a boss that replays a received attack and then dies. Pet and Owner
 * build light entities, while the boss comes from ActionRig.Character. Orders arrive as Messenger
 * broadcasts, and the tests step until an outcome shows in a position, in the list of reports or
 * in the Spawns recorder.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Navigation;
using A = Morvane.Core.EnumType.AniStateType;

namespace Morvane.Client.Tests.Actions;

public sealed class FollowerTests : IDisposable
{
    private readonly TestRun run = new(frameSeconds: 0.05f);

    public FollowerTests()
    {
        // The graph's states name this hook, so it is registered before any test builds one.
        ResetState.Register();
        ActionRig.Floor();
    }

    public void Dispose() => run.Dispose();

    private static PetAniController Pet(Entity owner, Vector3 at, EnumType.ObjectType type = EnumType.ObjectType.PET)
    {
        var pet = new Entity("pet");
        pet.Transform.Position = at;
        var agent = pet.AddComponent<NavMeshAgent>();
        agent.acceleration = 9999f;
        // The clips animate a child of this name.
        new Entity("Bone").Transform.SetParent(pet.Transform, false);
        pet.AddComponent<Animator>().Controller = ActionRig.Graph();
        var c = pet.AddComponent<PetAniController>();
        // Target messages are matched against this number: 7 reaches the pet and 8 does not.
        c.uid = 7;
        c.objectType = type;
        c.ownerTrans = owner.Transform;
        return c;
    }

    private static Entity Owner()
    {
        var owner = new Entity("owner");
        // Differs from anything Pet sets, so finding 6 on the pet's agent later shows that the
        // speed was taken from the owner.
        owner.AddComponent<NavMeshAgent>().speed = 6f;
        return owner;
    }

    [Fact]
    public void A_pet_walks_to_its_point_beside_its_owner_and_jumps_when_far_behind()
    {
        var owner = Owner();
        var pet = Pet(owner, new Vector3(3, 0, 0));
        run.Step();
        var point = pet.ConverPotison(owner, false);
        // The owner stands unturned at the origin, so the result is the bare offset: 1.5 to the
        // side and 1 behind.
        Assert.Equal(new Vector3(-1.5f, 0, -1), point);
        run.StepUntil(() => Vector3.Distance(pet.Transform.Position, point) < 0.31f, 200, "the pet reaches its point");
        Assert.Equal(6f, pet.navMeshAgent!.speed);

        owner.Transform.Position = new Vector3(0, 0, 10);
        // Two frames at speed 6 cover only 0.6 units, far less than the 10 the owner moved, so
        // arriving at the point proves a jump.
        run.Step(2);
        Assert.Equal(owner.Transform.Position + new Vector3(-1.5f, 0, -1), pet.Transform.Position);
        Assert.False(pet.navMeshAgent.Enabled);
    }

    [Fact]
    public void A_pet_attacks_a_handed_target_once_reports_it_and_goes_back_to_following()
    {
        var owner = Owner();
        // Starts the pet on its follow point, so it has no need to walk before the order comes.
        var pet = Pet(owner, new Vector3(-1.5f, 0, -1), EnumType.ObjectType.FLYPET);
        var reports = new List<E_ObjectAttackData>();
        Messenger.AddListener<E_ObjectAttackData>(EventName.E_SendPetAttack, reports.Add);
        var monster = ActionRig.Monster(new Vector3(-1.5f, 0, 5));
        run.Step();
        Messenger.Broadcast(EventName.E_SetTarget, 8L, monster);
        Assert.Null(pet.curTarget);
        Messenger.Broadcast(EventName.E_SetTarget, 7L, monster);
        run.StepUntil(() => reports.Count > 0, 200, "the pet attacks");
        // Another 1.5 seconds, in which a repeated attack would show up as a second report.
        run.Step(30);
        Assert.Single(reports);
        Assert.Equal(((ushort)1000, (sbyte)EnumType.ObjectType.FLYPET), (reports[0].skillID, reports[0].objectType));
        Assert.Null(pet.curTarget);
    }

    [Fact]
    public void A_dead_monster_drifts_back_rising_then_sinking_and_a_boss_attack_spawns_its_effects()
    {
        var c = ActionRig.Character<MonsterAniController>(Vector3.Zero, EnumType.ObjectType.BOSS, ActionRig.Actions(), layer: GameLayers.Monster);
        // Added to the character's root, which myTrans refers to, and set as its spawner so the
        // calls can be read back.
        var spawns = c.myTrans!.Entity.AddComponent<Spawns>();
        c.effectManager = spawns;
        run.Step();
        // The uid and type match the boss. It is moved to X 1 and turned to 90 degrees, and skill
        // 77 comes out as the first effect of Attack01.
        Messenger.Broadcast(EventName.E_ReceiveObjectAttack, new E_ObjectAttackData { uid = 7, objectType = (sbyte)EnumType.ObjectType.BOSS, posX = 1, angle = 90, skillID = 77 });
        Assert.Equal(new Vector3(1, 0, 0), c.myTrans.Position);
        Assert.Equal([(A.Attack01, 1, (ushort)77)], spawns.Seen);

        c.DoDeadThing();
        run.Step(2);
        // Taken two frames after the death begins, as the base for both comparisons.
        var start = c.myTrans.Position;
        run.StepUntil(() => c.curAniState.NormalizedTime > 0.5f, 40, "half the death clip");
        var top = c.myTrans.Position;
        run.StepUntil(() => c.curAniState.NormalizedTime > 0.9f, 40, "most of the death clip");
        // Height is compared at three moments: it must be greater at half the clip than at the
        // start, and lower again by nine tenths.
        Assert.True(top.Y > start.Y && c.myTrans.Position.Y < top.Y);
        // At 90 degrees the boss faces +x, so drifting back means that X falls from each sample to
        // the next.
        Assert.True(top.X < start.X && c.myTrans.Position.X < top.X, "it drifts backward, facing +x");
    }

    /// <summary>
    /// Records the calls and shows nothing. It is a Component so that it can be added to the boss's
    /// entity.
    /// </summary>
    private sealed class Spawns : Component, IEffectSpawner
    {
        public List<(A, int, ushort)> Seen { get; } = [];

        public void Spawn(A aniStateType, int fireIndex, ushort skillID) => Seen.Add((aniStateType, fireIndex, skillID));
    }
}
