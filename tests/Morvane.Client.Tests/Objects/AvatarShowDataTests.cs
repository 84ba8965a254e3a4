/*
 * Drives ObjectManager.SetPlayerShowData with small blocks of show data and reads the outcome off
 * the Player component and the player's entities. Tests build their players through AvatarStage
 * first, because that puts the root in playerDic and a record in playerDataDic. A value in a block
 * travels with a Specified flag, and several tests set the value without the flag, or the flag
 * with an empty value, to show which one decides. The last two tests cover the merge into the
 * cached record and the choice of name colour.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Hud;
using Morvane.Objects;
using Morvane.World;

namespace Morvane.Client.Tests.Objects;

/// <summary>The show-data applier's order, change test and stops, and the merge into the cached record.</summary>
public sealed class AvatarShowDataTests : IDisposable
{
    private const long Uid = 6001;
    private readonly AvatarStage stage = new();

    public void Dispose() => stage.Dispose();

    private Player Copy(Entity root) => root.GetComponent<Player>()!;

    [Fact]
    public void Hit_points_take_only_what_the_block_carries()
    {
        var root = stage.Player(Uid);
        // The stage starts the player at 100 of 100. hp = 3 comes without hpSpecified, so it stays
        // 100, while the flagged hpMax becomes 200.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, hpMax = 200, hpMaxSpecified = true, hp = 3 });
        Assert.Equal((100L, 200L), (Copy(root).hp, Copy(root).hpMax));

        // The scripts build a block of their own and hand it over the same way.
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        lua.SetGlobal("uid", Uid);
        // hpMax is flagged but zero here and the maximum stays 200, so the flag alone does not let
        // a zero maximum through. hp goes from 100 to 40 in the same block.
        lua.DoString("""
            local b = Morvane.E_PlayerShowData.New()
            b.uid, b.hp, b.hpSpecified, b.hpMax, b.hpMaxSpecified = uid, 40, true, 0, true
            Morvane.LuaHelper.GetObjectManager():SetPlayerShowData(uid, b)
            """);
        Assert.Equal((40L, 200L), (Copy(root).hp, Copy(root).hpMax));
    }

    [Fact]
    public void The_wedding_scene_shows_only_the_spouse_and_wedding_status_one_hides_the_player_but_applies_the_rest()
    {
        var root = stage.Player(Uid);
        SceneManager.sceneType = EnumType.SceneType.MarryScene;
        // Status 2 in this scene ends the block early, so the flagged vip of 3 does not reach the
        // component, which keeps its initial 0.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, weddingStatus = 2, weddingStatusSpecified = true, vip = 3, vipSpecified = true });
        Assert.Equal(0, Copy(root).vip);

        // sceneType is static and still holds MarryScene, so it has to change before the second
        // block, or that block would be judged by the wedding scene's rule.
        SceneManager.sceneType = EnumType.SceneType.WildScene;
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, weddingStatus = 1, weddingStatusSpecified = true, vip = 3, vipSpecified = true });
        Assert.False(root.ActiveSelf);
        Assert.Equal(3, Copy(root).vip);

        // A hidden player takes nothing more until it is shown again.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, vip = 4, vipSpecified = true });
        Assert.Equal(3, Copy(root).vip);
    }

    [Fact]
    public void A_root_without_a_model_stops_the_block_at_the_ride_and_keeps_the_old_values_for_the_next_block()
    {
        var root = stage.Player(Uid);
        // Destroyed at once rather than queued, so the applier already finds no model child when
        // the block arrives.
        EngineObject.DestroyImmediate(root.Transform.Find("model")!.Entity);
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, titleID = 2, titleIDSpecified = true, rideID = 1, rideIDSpecified = true, vip = 5, vipSpecified = true });
        // Title and vip stay 0 along with the ride, which places both after the ride in the order
        // of application.
        Assert.Equal((0, 0, 0), (Copy(root).rideID, Copy(root).titleID, Copy(root).vip));
    }

    [Fact]
    public void Texts_change_only_when_carried_and_an_absent_text_counts_as_empty()
    {
        var root = stage.Player(Uid);
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, bangpaiName = "Oak", bangpaiNameSpecified = true, teamName = "Reed" });
        Assert.Equal(("Oak", ""), (Copy(root).bangpaiName, Copy(root).teamName));
        // A flagged null clears the name and is stored as an empty string, so "Oak" becomes "" and
        // not null.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, bangpaiName = null, bangpaiNameSpecified = true });
        Assert.Equal("", Copy(root).bangpaiName);
    }

    [Fact]
    public void The_pk_state_is_the_main_players_alone()
    {
        var other = stage.Player(Uid);
        var main = stage.Player(1, main: true);
        var changes = 0;
        Callback heard = () => changes++;
        Messenger.AddListener(EventName.E_ChangePKType, heard);
        // This block is flagged just like the main player's below, yet neither the component nor
        // the listener sees a change.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, pkState = 4, pkStateSpecified = true });
        Assert.Equal((0, 0), (Copy(other).pkState, changes));

        // For the main player the 4 moves three things together: the component's pkState, one
        // E_ChangePKType event, and the shared Globals.pkType, which becomes ALL.
        stage.Objects.SetPlayerShowData(1, new E_PlayerShowData { uid = 1, pkState = 4, pkStateSpecified = true });
        Assert.Equal((4, 1), (Copy(main).pkState, changes));
        Assert.Equal(EnumType.PKType.ALL, Globals.Instance.pkType);
        Messenger.RemoveListener(EventName.E_ChangePKType, heard);
    }

    [Fact]
    public void The_office_takes_the_blocks_faction_or_else_the_players_own_and_is_stored_once()
    {
        var root = stage.Player(Uid);
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, zhenying = 2, zhenyingSpecified = true, guanzhi = 3, guanzhiSpecified = true });
        Assert.Equal((2, 3), (Copy(root).zhenying, Copy(root).guanzhi));
        // No faction comes with this office, so the faction 2 left by the first block is used and
        // is still there afterwards.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, guanzhi = 4, guanzhiSpecified = true });
        Assert.Equal((2, 4), (Copy(root).zhenying, Copy(root).guanzhi));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_player_that_left_transformed_takes_its_own_last_transformation_when_the_block_does_not_say(byte last, bool transformed)
    {
        var root = stage.Player(Uid);
        stage.Objects.playerDataDic[Uid].showData.modelChangeID = last;
        // The block below carries no modelChangeID, so this marker on the component makes the
        // applier fall back on the cached record set above. With last = 1, changeModel is shown
        // and model hidden; with last = 0, model stays shown and changeModel is absent or hidden.
        Copy(root).modelChangeID = ObjectManager.ForceModelChange;
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, vip = 1, vipSpecified = true });
        stage.Settle();
        Assert.Equal(last, Copy(root).modelChangeID);
        Assert.Equal(!transformed, root.Transform.Find("model")!.Entity.ActiveSelf);
        Assert.Equal(transformed, root.Transform.Find("changeModel")?.Entity.ActiveSelf ?? false);
    }

    [Fact]
    public void An_update_is_applied_then_merged_into_the_cached_record_under_its_own_flags()
    {
        var root = stage.Player(Uid);
        var record = stage.Objects.playerDataDic[Uid];
        record.showData.jieyiName = "Kin";
        // guanzhi and vip are flagged and reach the record; jieyiName is not, so "Kin" survives
        // the "x".
        stage.Objects.OnReceivePlayerDataUpdate(new E_PlayerShowData { uid = Uid, guanzhi = 2, guanzhiSpecified = true, vip = 6, vipSpecified = true, jieyiName = "x" });
        Assert.Equal((2, 6, "Kin"), (record.showData.guanzhi, record.showData.vip, record.showData.jieyiName));
        // The merge copies the value but not its flag: guanzhi became 2 while the record's
        // guanzhiSpecified is still false.
        Assert.False(record.showData.guanzhiSpecified);
        Assert.Equal(6, Copy(root).vip);

        // A player with no cached record is applied to the scene and stored nowhere.
        stage.Objects.playerDataDic.Remove(Uid);
        // The root is still in playerDic, so the scene can be updated without a record.
        stage.Objects.PlayerShowDataUpdate(new E_PlayerShowData { uid = Uid, vip = 7, vipSpecified = true });
        Assert.Equal(7, Copy(root).vip);
        Assert.False(stage.Objects.playerDataDic.ContainsKey(Uid));
    }

    /// <summary>
    /// The rows sit on both sides of each limit, 0 against 1 and 80 against 81. The -3 row shows
    /// that a negative value is treated like 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, "blue")]
    [InlineData(0, true, "green")]
    [InlineData(1, false, "red")]
    [InlineData(50, true, "red")]
    [InlineData(80, false, "red")]
    [InlineData(81, false, "blue")]
    [InlineData(-3, true, "green")]
    public void The_name_is_red_from_1_to_80_and_else_green_for_the_main_player_and_light_blue_for_others(short pkValue, bool main, string expected)
    {
        // Built even for the rows about others, so there is a main uid to compare with. Uid itself
        // has no player here: the colour needs just the uid and the value.
        stage.Player(1, main: true);
        var colours = new Dictionary<string, Colour> { ["red"] = new(1, 0, 0, 1), ["green"] = new(0, 1, 0, 1), ["blue"] = new(63 / 255f, 192 / 255f, 246 / 255f, 1) };
        Assert.Equal(colours[expected], stage.Objects.NameColour(main ? 1 : Uid, pkValue));
    }
}
