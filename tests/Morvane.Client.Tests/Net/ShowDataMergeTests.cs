/*
 * Pins down how a received block is merged into an existing player record. Optional values in the
 * block overwrite the record's value and raise its Specified flag; absent ones keep the old value
 * but lower the flag, so a flag tells what the latest block carried and not whether a value is
 * known. Three cases cover a sparse block over a filled record, values too large for their target
 * fields, and a block that raises all the listed flags. They share a helper that gathers the flags
 * for counting.
 */
using Morvane.Core;
using Morvane.Net;
using Morvane.Net.Scene;

namespace Morvane.Client.Tests.Net;

/// <summary>Folding a received show-data block into a player's record.</summary>
public sealed class ShowDataMergeTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Flags_follow_the_block_and_values_it_lacks_stay()
    {
        // Three flags start raised, so the test can tell a flag that was lowered from one that was
        // never set.
        var before = new E_PlayerShowData
        {
            uid = 1,
            titleID = 5,
            titleIDSpecified = true,
            hp = 40,
            hpSpecified = true,
            teamName = "T",
            teamNameSpecified = true,
            bPkState = -1,
            bDazuo = 1,
            bRobot = true,
        };
        // The run is stepped before the merge because receiveTime is compared with the runtime's
        // clock below.
        run.Step(3);
        var merged = DataProcess.PlayerShowDataUpdate(before, new ScenePlayerShowData { uid = 2, lingTong = 1, hpMax = 100 });

        // uid and lingTong come from the block, while bRobot keeps its old true because the block
        // says nothing about isRobot.
        Assert.Equal((2L, (byte)1, true), (merged.uid, merged.bLingtong, merged.bRobot));
        Assert.Equal((40L, false, 100L, true), (merged.hp, merged.hpSpecified, merged.hpMax, merged.hpMaxSpecified));
        // The block has neither title nor team name: 5 and "T" survive, yet both flags drop from
        // true to false.
        Assert.Equal(((byte)5, false, "T", false), (merged.titleID, merged.titleIDSpecified, merged.teamName, merged.teamNameSpecified));
        Assert.Equal(((sbyte)-1, (sbyte)1), (merged.bPkState, merged.bDazuo));
        Assert.Equal(run.Runtime.Time.RealTimeSinceStartup, merged.receiveTime);
        // Only hpMax counts. uid and lingTong were also set, but they raise none of the gathered
        // flags.
        Assert.Equal(1, Flags(merged).Count(f => f));
    }

    /// <summary>
    /// Narrowing wraps instead of clamping or throwing, and speed arrives in thousandths.
    /// </summary>
    [Fact]
    public void Values_are_cut_to_their_fields()
    {
        var merged = DataProcess.PlayerShowDataUpdate(default, new ScenePlayerShowData
        {
            uid = 3,
            lingTong = 256,
            titleId = 300,
            pkValue = 40000,
            speed = 3500,
            weaponId = -1,
            guanZhi = 511,
            isRobot = false,
            teamName = "",
            rideLevel = 9,
            isModel = true,
            modelId = 255,
        });

        // Worked through: 256 becomes 0 and 300 becomes 44 (modulo 256), 40000 becomes 40000 -
        // 65536 = -25536 as a short, 3500 / 1000 is 3.5, and both -1 and 511 have 255 as their low
        // byte.
        Assert.Equal(((byte)0, (byte)44, (short)-25536, 3.5f, (byte)255, (byte)255), (merged.bLingtong, merged.titleID, merged.pkValue, merged.moveSpeed, merged.weaponID, merged.guanzhi));
        Assert.Equal(("", true, true, true, (byte)255), (merged.teamName, merged.teamNameSpecified, merged.bModel, merged.modelSpecified, merged.modelChangeID));
        Assert.False(merged.bRobot);
        // The eight are title, pk value, speed, weapon, guanZhi, team name, isModel and modelId;
        // uid, lingTong, isRobot and rideLevel add none.
        Assert.Equal(8, Flags(merged).Count(f => f));
    }

    [Fact]
    public void Every_flagged_field_is_carried()
    {
        // The numbers differ from one another so that two numeric fields swapped in the merge
        // would change the joined string below. Speed is 10000 because the division by 1000 turns
        // it into the 10 expected between 9 and 11.
        var block = new ScenePlayerShowData
        {
            uid = 4,
            hp = 1,
            hpMax = 2,
            titleId = 3,
            weaponId = 4,
            clothesId = 5,
            rideId = 6,
            wingId = 7,
            bangPaiName = "g",
            pkState = 8,
            pkValue = 9,
            speed = 10000,
            camp = 11,
            teamName = "t",
            shenFaId = 12,
            lingYuId = 13,
            fourGodKey = 14,
            weaponWaken = true,
            realm = 15,
            spouseName = "s",
            weddingStatus = 16,
            modelId = 17,
            vip = 18,
            ringType = 19,
            faBaoId = 20,
            petId = 21,
            xianTiId = 22,
            flyPetId = 23,
            shenYuKey = 24,
            isModel = true,
            jieYiName = "j",
            zhenYing = 25,
            guanZhi = 26,
        };
        var m = DataProcess.PlayerShowDataUpdate(default, block);

        Assert.All(Flags(m), Assert.True);
        Assert.Equal(
            "1 2 3 4 5 6 7 g 8 9 10 11 t 12 13 14 True 15 s 16 17 18 19 20 21 22 23 24 True j 25 26",
            string.Join(' ', m.hp, m.hpMax, m.titleID, m.weaponID, m.clothesID, m.rideID, m.wingID, m.bangpaiName, m.pkState, m.pkValue,
                m.moveSpeed, m.camp, m.teamName, m.shenFaID, m.lingYuID, m.fourGodKey, m.weaponWaken, m.realm, m.spouseName, m.weddingStatus,
                m.modelChangeID, m.vip, m.ringType, m.faBaoID, m.petID, m.xianTiID, m.flyPetID, m.shenYuKey, m.bModel, m.jieyiName,
                m.zhenying, m.guanzhi));
    }

    /// <summary>
    /// Order is irrelevant, since callers only count the flags or require all of them. A flag added
    /// to the record must be added here too, or these tests will not notice it.
    /// </summary>
    private static bool[] Flags(E_PlayerShowData s) =>
    [
        s.hpSpecified, s.hpMaxSpecified, s.titleIDSpecified, s.weaponIDSpecified, s.clothesIDSpecified, s.rideIDSpecified, s.wingIDSpecified,
        s.bangpaiNameSpecified, s.pkStateSpecified, s.pkValueSpecified, s.moveSpeedSpecified, s.campSpecified, s.teamNameSpecified,
        s.shenFaIDSpecified, s.lingYuIDSpecified, s.fourGodKeySpecified, s.weaponWakenSpecified, s.realmSpecified, s.spouseNameSpecified,
        s.weddingStatusSpecified, s.modelChangeIDSpecified, s.vipSpecified, s.ringTypeSpecified, s.faBaoIDSpecified, s.petIDSpecified,
        s.xianTiIDSpecified, s.flyPetIDSpecified, s.shenYuKeySpecified, s.modelSpecified, s.jieyiNameSpecified, s.zhenyingSpecified,
        s.guanzhiSpecified,
    ];
}
