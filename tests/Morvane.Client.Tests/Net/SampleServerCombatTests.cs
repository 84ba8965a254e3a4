/*
 * Plays out fights on the sample server through the messages its players send and receive. A test
 * joins one or two players, takes a mark in a player's record, sends a request or steps the world,
 * syncs, and then reads only what came after the mark. Each player has its own record, so what the
 * attacker sees and what a bystander sees are checked apart. Time in the world passes through
 * StepAsync, which lets attacks be tested against monsters that stand still.
 */
using Morvane.Net.Scene;
using Morvane.Sample.Server;
using GameWorld = Morvane.Sample.Server.World;

namespace Morvane.Client.Tests.Net;

/// <summary>Fighting on the sample server over loopback: monsters, drops, death and relive, with the world stepped by hand.</summary>
public sealed class SampleServerCombatTests : IAsyncDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each case, so each one starts from a fresh
    /// world with unhurt monsters.
    /// </summary>
    private readonly SteppedServer world = new(seed: 11);

    private GameServer Server => world.Server;

    public ValueTask DisposeAsync() => world.DisposeAsync();

    private WorldPlayer Join(string account) => world.Join(account);

    private bool Logged(string text) => world.Logged(text);

    /// <summary>
    /// Target and current position are the same and the moving flag is false, so the player is
    /// placed, not sent running. The sync lets callers step the world or read results straight
    /// afterwards.
    /// </summary>
    private static void StandAt(WorldPlayer p, Vector3 at)
    {
        p.Sender.SendObjectMove(p.Uid, at, 0, 0, false, at);
        p.Sync();
    }

    /// <summary>
    /// One message can carry several struck objects; they are flattened into a single list that
    /// keeps the order of the blows. Callers rely on that order to find the first or the last one.
    /// </summary>
    private static List<ObjectDamage> Damage(WorldPlayer p, int from) =>
        [.. p.Since<SCObjectDamage>(MessageType.SC_OBJECT_DAMAGE_TYPE, from).SelectMany(d => d.objectDamageList)];

    [Fact]
    public async Task A_monster_chases_strikes_dies_drops_an_item_and_comes_back()
    {
        var a = Join("amber");
        var b = Join("birch");
        // The template occurs more than once on the map. The condition on x singles out one of
        // them, and Single throws if it ever fits two.
        var crag = a.Entered.monsterDataList.Single(m => m.tempID == Maps.Crag.TempId && m.curPos!.posX > 0);
        Assert.Equal((600L, 600L, true, "岩傀"), (crag.hp, crag.hpMax, crag.enemy, crag.name));
        var home = new Vector3(crag.curPos!.posX, 0, crag.curPos.posZ);

        // Four units south of it, facing north.
        var spot = home - new Vector3(0, 0, 4);

        // Near it, the monster runs up and strikes.
        var mark = a.Mark;
        StandAt(a, spot);
        await Server.StepAsync(3);
        a.Sync();
        var chase = a.Since<SCObjectMove>(MessageType.SC_OBJECT_MOVE_TYPE, mark).First(m => m.moveData!.uid == crag.uid).moveData!;
        Assert.Equal((3, 1, 3.2f), (chase.objecType, chase.moveType, chase.moveSpeed));
        // The player stands four units south, so the point the monster runs to must lie between
        // the player and its home.
        Assert.InRange(chase.pos!.posZ, spot.Z, home.Z);
        var swing = a.Since<SCObjectAttack>(MessageType.SC_OBJECT_ATTACK_TYPE, mark).First(m => m.attackData!.uid == crag.uid).attackData!;
        Assert.Equal((3, Maps.Crag.SkillId), (swing.objecType, swing.skillId));
        var blow = Damage(a, mark).First(d => d.uid == a.Uid);
        Assert.Equal((100, crag.uid), (blow.objecType, blow.attackId));
        // Holds for the first blow only, taken from the player's full 1000.
        Assert.Equal(1000 - blow.damageVal, blow.hp);
        Assert.True(a.Since<SCObjectBattle>(MessageType.SC_OBJECT_BATTLE_TYPE, mark).First().battleState);

        // A throwing skill first, then a whirl until it falls; the other player sees the swings and the damage.
        mark = a.Mark;
        // Marks are places in one player's record, so the bystander needs its own.
        var bMark = b.Mark;
        a.Sender.SendPlayerAttack(a.Uid, spot, 0, 1103);
        a.Sync();
        // The world is not stepped between the mark and this line, so no chase move mixes in and
        // the throw is the single move. It is told by type 2, where the chase had type 1.
        var thrown = a.Since<SCObjectMove>(MessageType.SC_OBJECT_MOVE_TYPE, mark).Single(m => m.moveData!.uid == crag.uid).moveData!;
        Assert.Equal(2, thrown.moveType);
        // Ends with the blow that leaves no health; the limit of ten keeps a monster that will not
        // die from hanging the test.
        for (var i = 0; i < 10 && !Damage(a, mark).Any(d => d.uid == crag.uid && d.hp == 0); i++)
        {
            a.Sender.SendPlayerAttack(a.Uid, spot, 0, 1101);
            a.Sync();
        }

        var hits = Damage(a, mark).Where(d => d.uid == crag.uid).ToList();
        Assert.Equal(0, hits[^1].hp);
        Assert.All(hits, h => Assert.Equal((3, a.Uid), (h.objecType, h.attackId)));
        var hp = crag.hpMax;
        // Replays the fight from full health. The throwing skill's damage counts too, as the mark
        // was taken before it. The last blow may exceed what is left, so with 50 left a blow of 80
        // gives 0, not -30.
        foreach (var h in hits)
        {
            hp = Math.Max(0, hp - h.damageVal);
            Assert.Equal(hp, h.hp);
        }

        var item = a.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, m => m.itemDataList.Count > 0, mark).itemDataList.Single();
        Assert.Equal((Maps.DropItem, true), (item.itemId, item.state));
        // This player has not been synced, so the wait for the killing blow makes sure the earlier
        // swings are in its record before they are looked for.
        b.WaitFor<SCObjectDamage>(MessageType.SC_OBJECT_DAMAGE_TYPE, m => m.objectDamageList.Any(d => d.uid == crag.uid && d.hp == 0), bMark);
        Assert.Contains(b.Since<SCObjectAttack>(MessageType.SC_OBJECT_ATTACK_TYPE, bMark), m => m.attackData!.uid == a.Uid && m.attackData.skillId == 1101);
        var itemForB = b.WaitFor<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, m => m.itemDataList.Count > 0, bMark).itemDataList.Single();
        // Both see the same item, but the state says who may take it: true for the killer, false
        // for the other.
        Assert.Equal((item.uid, false), (itemForB.uid, itemForB.state));

        // The drop is its killer's for a while: the other player, though near, cannot take it.
        StandAt(b, new Vector3(item.curPos!.posX, 0, item.curPos.posZ - 1));
        b.Sender.SendGetItem([item.uid]);
        b.Sync();
        Assert.Empty(b.Since<SCItemGet>(MessageType.SC_ITEM_GET_TYPE, bMark));
        Assert.True(Logged("none of 1 asked items can be picked up"));

        // The body goes; the drop becomes anyone's; the killer picks it up and the other sees it go.
        await Server.StepAsync(GameWorld.OwnedSeconds + 0.5);
        a.Sync();
        b.Sync();
        var exit = a.Since<SCObjectExitScope>(MessageType.SC_OBJECT_EXIT_SCOPE_TYPE, mark).SelectMany(e => e.exitObjectList).Single(e => e.uid == crag.uid);
        Assert.Equal(3, exit.objecType);
        var freed = b.Since<SCItemOwnerChanged>(MessageType.SC_ITEM_OWNER_CHANGED_TYPE, bMark).Single();
        Assert.Equal((item.uid, true), (freed.itemId, freed.state));
        // The killer could take the item from the start, so nothing changes for it and it gets no
        // notice.
        Assert.Empty(a.Since<SCItemOwnerChanged>(MessageType.SC_ITEM_OWNER_CHANGED_TYPE, mark));

        bMark = b.Mark;
        // The second id belongs to no item seen here; the answer must list the real one alone
        // instead of refusing the whole request.
        a.Sender.SendGetItem([item.uid, 424242]);
        a.Sync();
        Assert.Equal([item.uid], a.Since<SCItemGet>(MessageType.SC_ITEM_GET_TYPE, mark).Single().ItemId);
        var gone = b.WaitFor<SCObjectExitScope>(MessageType.SC_OBJECT_EXIT_SCOPE_TYPE, m => m.exitObjectList.Any(e => e.uid == item.uid), bMark);
        Assert.Equal(98, gone.exitObjectList.Single(e => e.uid == item.uid).objecType);

        // It comes back home, whole.
        mark = a.Mark;
        // Counted from here, after the owner's time has already passed, so the monster's return is
        // due before the step ends.
        await Server.StepAsync(GameWorld.ReturnSeconds);
        a.Sync();
        var back = a.Since<SCObjectEnterScope>(MessageType.SC_OBJECT_ENTER_SCOPE_TYPE, mark).SelectMany(m => m.monsterDataList).Single(m => m.uid == crag.uid);
        Assert.Equal((600L, home.X, home.Z, true), (back.hp, back.curPos!.posX, back.curPos.posZ, back.enemy));
    }

    [Fact]
    public async Task A_player_struck_down_lives_again_where_it_fell_or_at_the_entry()
    {
        var a = Join("amber");
        var b = Join("birch");
        var warden = a.Entered.monsterDataList.Single(m => m.tempID == Maps.Warden.TempId);
        Assert.Equal(2400L, warden.hp);
        var spot = new Vector3(warden.curPos!.posX, 0, warden.curPos.posZ + 2);
        // Asked while still alive, to show that a relive is refused until the player has fallen.
        a.Sender.SendRelive(1, false);
        a.Sync();
        Assert.True(Logged("relive asked by a living player"));

        var mark = a.Mark;
        var bMark = b.Mark;
        // Mounted before the fight, so that the dead player has something to get off.
        a.Ride();
        StandAt(a, spot);
        await Server.StepAsync(90);
        a.Sync();
        var blows = Damage(a, mark).Where(d => d.uid == a.Uid).ToList();
        Assert.Equal(0, blows[^1].hp);
        Assert.All(blows, d => Assert.Equal(warden.uid, d.attackId));
        // Exactly two changes: into battle when the fight starts and out of it at death.
        Assert.Equal([true, false], a.Since<SCObjectBattle>(MessageType.SC_OBJECT_BATTLE_TYPE, mark).Select(m => m.battleState));

        // Blows now and then silence or root the player for a while; death ends what is left.
        var debuffs = a.Since<SCObjectBuff>(MessageType.SC_OBJECT_BUFF_TYPE, mark).SelectMany(m => m.objectBuffList).Where(x => x.uid == a.Uid).ToList();
        Assert.NotEmpty(debuffs);
        Assert.All(debuffs, d => Assert.Equal((100, 3f), (d.objecType, d.buffTime)));
        Assert.Contains(debuffs, d => d.buffId is Maps.Buffs.Silence or Maps.Buffs.Root);
        var ended = a.Since<SCObjectBuffRemove>(MessageType.SC_OBJECT_BUFF_REMOVE_TYPE, mark).SelectMany(m => m.objectBuffList).Where(x => x.uid == a.Uid).ToList();
        // As many endings as debuffs, including those that death cut short.
        Assert.Equal(debuffs.Count, ended.Count);

        // With its prey dead the boss walks home as a friend, and is an enemy again there.
        Assert.Equal([false, true], a.Since<SCMonsterCampChanged>(MessageType.SC_MONSTER_CAMP_CHANGED_TYPE, mark).Where(m => m.uid == warden.uid).Select(m => m.enemy));

        // The dead strike nothing and may get off their mount but not on again; a relive in place brings the
        // player back whole where it fell, for all to see.
        var dead = a.Mark;
        a.Sender.SendPlayerAttack(a.Uid, spot, 180, 1101);
        // The first call gets the dead player off its mount, the second asks for one again. Only
        // the first yields a data change, with ride id 0, and the second leaves the log line
        // checked below.
        a.Ride();
        a.Ride();
        a.Sender.SendRelive(GameWorld.ReliveInPlace, false);
        a.Sync();
        Assert.Empty(Damage(a, dead));
        Assert.Equal([0], a.Since<SCPlayerDataChanged>(MessageType.SC_PLAYER_DATA_CHANGED_TYPE, dead).Where(m => m.playerData!.uid == a.Uid).Select(m => m.playerData!.rideId));
        Assert.True(Logged("a mount asked by a dead player"));
        var relive = a.Since<SCPlayerRelive>(MessageType.SC_PLAYER_RELIVE_TYPE, dead).Single().reliveData!;
        Assert.Equal((1, a.Uid, 1000L, 1000L, spot.X, spot.Z), (relive.sceneId, relive.uid, relive.hp, relive.hpMax, relive.pos!.posX, relive.pos.posZ));
        b.WaitFor<SCPlayerRelive>(MessageType.SC_PLAYER_RELIVE_TYPE, m => m.reliveData!.uid == a.Uid, bMark);

        // Struck down again where the boss can reach, it asks for the other relive and stands at the map's entry.
        await Server.StepAsync(90);
        a.Sync();
        // The list from this mark covers the whole second fight, hence the last blow on the player
        // and not the first.
        Assert.Equal(0, Damage(a, dead).Last(d => d.uid == a.Uid).hp);
        // A new mark leaves the first relive out, so Single can find the second.
        var again = a.Mark;
        a.Sender.SendRelive(2, true);
        a.Sync();
        var atEntry = a.Since<SCPlayerRelive>(MessageType.SC_PLAYER_RELIVE_TYPE, again).Single().reliveData!;
        Assert.Equal((1000L, 0f, -6f), (atEntry.hp, atEntry.pos!.posX, atEntry.pos.posZ));
    }

    /// <summary>
    /// The attacker stands to the north of the boss, so 180 faces it and 0 turns away. Without a
    /// skill, 2.5 units hit only when facing and 1.2 hit either way, while 4.5 are too far. Skill
    /// 1103 reaches 4.5 but not 6, 1102 reaches 6, and 1101 hits at 3 even with the back turned.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 180f, 0, true)]
    [InlineData(2.5f, 0f, 0, false)]
    [InlineData(1.2f, 0f, 0, true)]
    [InlineData(4.5f, 180f, 0, false)]
    [InlineData(4.5f, 180f, 1103, true)]
    [InlineData(3f, 0f, 1101, true)]
    [InlineData(6f, 180f, 1102, true)]
    [InlineData(6f, 180f, 1103, false)]
    public void An_attack_hits_what_lies_in_its_reach_and_before_the_attacker(float distance, float angle, int skillId, bool hits)
    {
        var a = Join("amber");
        var warden = a.Entered.monsterDataList.Single(m => m.tempID == Maps.Warden.TempId);

        // The boss stands at its home; the world is not stepped, so it stays there.
        var at = new Vector3(warden.curPos!.posX, 0, warden.curPos.posZ + distance);
        var mark = a.Mark;
        // The attack carries its own position, so the player need not be moved there first.
        a.Sender.SendPlayerAttack(a.Uid, at, angle, skillId);
        a.Sync();
        Assert.Equal(hits, Damage(a, mark).Any(d => d.uid == warden.uid));
    }

    [Fact]
    public async Task The_gatekeeper_is_friendly_takes_no_blows_and_strikes_nobody()
    {
        var a = Join("amber");
        var elder = a.Entered.monsterDataList.Single(m => m.tempID == Maps.Elder.TempId);
        Assert.Equal((false, 1), (elder.enemy, Maps.Elder.Kind));

        var mark = a.Mark;
        var at = new Vector3(elder.curPos!.posX, 0, elder.curPos.posZ + 1);
        StandAt(a, at);
        // One unit away and facing the gatekeeper, so neither distance nor direction can explain
        // the missing damage.
        a.Sender.SendPlayerAttack(a.Uid, at, 180, 3000);
        // Ten seconds beside it give a hostile monster ample time to run up or strike.
        await Server.StepAsync(10);
        a.Sync();
        Assert.DoesNotContain(Damage(a, mark), d => d.uid == elder.uid);
        Assert.DoesNotContain(a.Since<SCObjectAttack>(MessageType.SC_OBJECT_ATTACK_TYPE, mark), m => m.attackData!.uid == elder.uid);
        Assert.DoesNotContain(a.Since<SCObjectMove>(MessageType.SC_OBJECT_MOVE_TYPE, mark), m => m.moveData!.uid == elder.uid);
    }

    [Fact]
    public void A_pet_attack_is_shown_to_others_and_bites_the_nearest_monster()
    {
        var a = Join("amber");
        var b = Join("birch");
        var warden = a.Entered.monsterDataList.Single(m => m.tempID == Maps.Warden.TempId);

        // The place is the pet's, sent with the attack; the owner stays where it joined.
        var pet = new Vector3(warden.curPos!.posX, 0, warden.curPos.posZ + 1.5f);
        var mark = a.Mark;
        var bMark = b.Mark;
        a.Sender.SendPetAttack(pet, 180, 1000, 5);
        a.Sender.SendPetAttack(pet, 180, 1000, 101);
        a.Sync();
        // Single covers both requests: the refused kind 5 did no damage, and the accepted one
        // struck one monster only.
        var bite = Damage(a, mark).Single();
        // The bite is credited to the owner's id, not to one of the pet's own.
        Assert.Equal((warden.uid, 18, a.Uid), (bite.uid, bite.damageType, bite.attackId));
        var shown = b.WaitFor<SCPetAttack>(MessageType.SC_PET_ATTACK_TYPE, _ => true, bMark).attackData!;
        Assert.Equal((a.Uid, 101, 1000), (shown.uid, shown.objecType, shown.skillId));
        // The owner gets the damage but not the display message, which goes to the other player.
        Assert.Empty(a.Since<SCPetAttack>(MessageType.SC_PET_ATTACK_TYPE, mark));
        Assert.True(Logged("a pet attack of kind 5"));
    }
}
