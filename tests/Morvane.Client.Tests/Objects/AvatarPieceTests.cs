/*
 * Calls the object manager's avatar setters directly, mostly without a show-data block, to pin
 * down what happens at once and what waits for an asset. A setter call alone shows the immediate
 * effect; stage.Settle then completes the loads, and Arrive with Deliver stops halfway through
 * them. Ride events are collected in a list through a listener that is added in the constructor
 * and removed in Dispose. Counts of stage.Requested show whether something was loaded or reused.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Hud;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>Each avatar setter on its own: rides, transformation, weapons, wing, pets and the head-bar fields.</summary>
public sealed class AvatarPieceTests : IDisposable
{
    private const long Uid = 7001;
    private readonly AvatarStage stage = new();
    private readonly List<(long Uid, byte Posture, bool Riding)> rides = [];
    /// <summary>
    /// The delegate is kept in a field so that Dispose can hand RemoveListener the same one that
    /// was added.
    /// </summary>
    private readonly Callback<long, byte, bool> heard;

    public AvatarPieceTests()
    {
        heard = (u, p, r) => rides.Add((u, p, r));
        Messenger.AddListener(EventName.E_UpdatePlayerRide, heard);
    }

    public void Dispose()
    {
        Messenger.RemoveListener(EventName.E_UpdatePlayerRide, heard);
        stage.Dispose();
    }

    /// <summary>
    /// Inactive children are searched as well, because the model may be hidden or sit on a hidden
    /// mount.
    /// </summary>
    private static AnimatorController Rider(Entity root) => root.GetComponentInChildren<AnimatorController>(includeInactive: true)!;

    private void Ride(Entity root, byte rideID, bool dead = false) =>
        stage.Objects.SetPlayeRide(root, Rider(root), Uid, rideID, bLingtong: false, dead);

    [Fact]
    public void Leaving_a_mount_keeps_it_hidden_for_the_same_ride_and_a_new_ride_replaces_it()
    {
        var root = stage.Player(Uid);

        // On foot without a mount: only the ride id and the points change.
        stage.Objects.SetPlayerFaBao(root.Transform.Find("model"), Uid, 1, 0, false);
        Ride(root, 0);
        // There was no mount to leave, so no event may be sent.
        Assert.Empty(rides);

        Ride(root, 1);
        // The ride id and the lowered point are checked before Settle: they change with the call,
        // while the event waits until the mount is there.
        Assert.Equal(1, Rider(root).rideID);
        Assert.Equal(new Vector3(0, -1, 0), root.Transform.Find("model/faBaoPoint")!.LocalPosition);
        stage.Settle();
        Assert.Equal([(Uid, (byte)0, true)], rides);

        // Getting off through death gives the same result as an ordinary dismount: the mount
        // hidden, the model back under the root and an event with riding false.
        Ride(root, 0, dead: true);
        var mount = root.Transform.Find("mount")!;
        Assert.False(mount.Entity.ActiveSelf);
        Assert.Same(root.Transform, root.Transform.Find("model")!.Parent);
        Assert.Equal((Uid, (byte)0, false), rides[^1]);

        var loads = stage.Requested.Count;
        // The hidden mount belongs to ride 1 already, so it is shown at once, without Settle and
        // without a new request.
        Ride(root, 1);
        Assert.True(mount.Entity.ActiveSelf);
        Assert.Equal(loads, stage.Requested.Count);
        Assert.Equal((Uid, (byte)0, true), rides[^1]);

        // Another ride: at once off with the new posture, then on when the new mount stands.
        Ride(root, 2);
        // The old mount goes before the new one has loaded, so the player stands on foot in
        // between and the two never coexist.
        Assert.False(mount.Exists());
        Assert.Equal((Uid, (byte)1, false), rides[^1]);
        stage.Settle();
        Assert.Equal((Uid, (byte)1, true), rides[^1]);
        var second = root.Transform.Find("mount")!.Entity;
        Assert.Equal(2, second.GetComponent<MountAniController>()!.rideID);
        Assert.Equal(GameLayers.Layer(GameLayers.Mount), second.Layer);
    }

    [Fact]
    public void A_hidden_player_gets_no_mount_but_the_hidden_main_player_does()
    {
        var other = stage.Player(Uid);
        other.SetActive(false);
        Ride(other, 1);
        // The ride is refused before anything loads, so not even a request is made.
        Assert.Empty(stage.Requested);

        var main = stage.Player(1, main: true);
        main.SetActive(false);
        // The record gets its ride by hand, since this setter is called without the show-data
        // update that would store it. The next test does the same.
        stage.Objects.mainPlayerData.baseData.showData.rideID = 1;
        stage.Objects.SetMainPlayerRide(1, Rider(main));
        stage.Settle();
        Assert.NotNull(main.Transform.Find("mount"));
    }

    [Fact]
    public void The_main_player_who_gets_off_while_the_mount_loads_finds_it_placed_and_hidden()
    {
        var main = stage.Player(1, main: true);
        stage.Objects.mainPlayerData.baseData.showData.rideID = 1;
        stage.Objects.SetMainPlayerRide(1, Rider(main));
        stage.Arrive();
        // The mount's asset has arrived but isn't delivered yet, so the player gets off a mount
        // that does not stand there.
        stage.Objects.SetMainPlayerRide(0, Rider(main));
        stage.Settle();
        // The late mount must neither seat the player nor report a ride, so the list stays empty.
        Assert.Empty(rides);

        // A mount asked for after a slower one wins: never two.
        stage.Objects.SetMainPlayerRide(1, Rider(main));
        stage.Objects.SetMainPlayerRide(0, Rider(main));
        stage.Objects.SetMainPlayerRide(2, Rider(main));
        stage.Settle();
        var mounts = new List<MountAniController>();
        main.GetComponentsInChildren(mounts, includeInactive: true);
        // Inactive mounts are in the list, so this also rules out a hidden leftover of ride 1.
        Assert.Equal([2], mounts.Select(m => (int)m.rideID));
        Assert.True(mounts[0].Entity.ActiveSelf);
    }

    [Fact]
    public void A_transformation_switched_off_while_it_loads_stays_hidden()
    {
        var root = stage.Player(Uid);
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, modelChangeID = 2, modelChangeIDSpecified = true });
        // Sent before Settle, while the transformation model is still loading; the model that
        // arrives must look at the current id, not at the one it was asked for.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, modelChangeID = 0, modelChangeIDSpecified = true });
        stage.Settle();
        var change = root.Transform.Find("changeModel")!;
        Assert.False(change.Entity.ActiveSelf);
        Assert.True(root.Transform.Find("model")!.Entity.ActiveSelf);
        // A second request would make the joined text longer, so this checks the path and that it
        // was asked for once.
        Assert.Equal("model/change", string.Concat(stage.Requested.Where(r => r.Name == "change").Select(r => r.Folder + r.Name)));
    }

    [Fact]
    public void After_a_transformation_weapons_and_wing_still_go_to_the_players_own_model_on_its_mount()
    {
        var root = stage.Player(Uid);
        var model = root.Transform.Find("model")!;
        // The pairs are change and ride: transform on foot, change back, then mount. Afterwards a
        // hidden transformation model with bones of its own stands beside the player's model.
        foreach (var (change, ride) in new (byte, byte)[] { (1, 0), (0, 0), (0, 1) })
        {
            stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, modelChangeID = change, modelChangeIDSpecified = true, rideID = ride, rideIDSpecified = true });
            stage.Settle();
        }

        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, weaponID = 2, weaponIDSpecified = true, wingID = 1, wingIDSpecified = true });
        stage.Settle();
        Assert.Same(model, root.Transform.Find("mount/ride/model"));
        Assert.Equal(1, model.Find("WP_L_01")!.ChildCount);
        Assert.Equal(1, model.Find("wing")!.ChildCount);
        // The transformation model has the same bone, so a search by name from the root could have
        // put the weapon here.
        Assert.Equal(0, root.Transform.Find("changeModel/WP_L_01")!.ChildCount);
    }

    [Fact]
    public void A_weapon_callback_follows_its_last_piece_and_a_missing_row_changes_nothing()
    {
        var root = stage.Player(Uid);
        var model = root.Transform.Find("model")!.Entity;
        var called = 0;
        stage.Objects.AddLeftOrRightEquip(model, 1, 1, binhun: false, bLingtong: false, () => called++);
        stage.Arrive();
        // One delivered asset isn't the whole weapon, so the callback must still wait.
        stage.Deliver(0);
        Assert.Equal(0, called);
        stage.Settle();
        Assert.Equal(1, called);

        // There is no row for weapon 9: an error is logged, the callback isn't called and the
        // piece from weapon 1 stays on its bone.
        stage.Objects.AddLeftOrRightEquip(model, 1, 9, binhun: false, bLingtong: false, () => called++);
        stage.Settle();
        Assert.Equal(1, called);
        Assert.Equal(1, model.Transform.Find("WP_R")!.ChildCount);
        Assert.Contains(stage.World.Run.Errors, e => e.Text.Contains("weapon配置表不存在 weaponID:9", StringComparison.Ordinal));

        // Weapon 0 would load the models without their effects; the sample has no such row, so nothing more loads.
        var wing = model.Transform.Find("wing")!;
        stage.Objects.SetPlayerWing(root, Rider(root), Uid, 1, false);
        stage.Settle();
        stage.Objects.SetPlayerWing(root, Rider(root), Uid, 0, false);
        // Checked without Settle, because taking a wing off needs no asset.
        Assert.Equal(0, wing.ChildCount);
    }

    [Fact]
    public void A_first_attachment_set_while_riding_starts_lowered_and_the_clothes_for_the_ui_keep_their_shaders()
    {
        var root = stage.Player(Uid);
        var model = root.Transform.Find("model")!;
        // The fourth argument is the ride. The point is created by this very call, so it has to
        // start at the lowered height instead of being moved there by a later mount.
        stage.Objects.SetPlayerXianTi(model, Uid, 1, 2, false);
        Assert.Equal(new Vector3(0, -1, 0), model.Find("xianTiPoint")!.LocalPosition);
        // This point doesn't get the FixedRotate that the faBao point has.
        Assert.Null(model.Find("xianTiPoint")!.Entity.GetComponent<Morvane.Actions.Effects.FixedRotate>());

        var called = false;
        stage.Objects.SetPlayerClothes(root, 1, 1, 2, bLingtong: false, bUseUI: true, () => called = true);
        stage.Settle();
        Assert.True(called);
        var skin = model.Entity.GetComponentInChildren<Engine.Rendering.SkinnedMeshRenderer>()!;
        // With bUseUI the swapped skin keeps the materials' shaders instead of getting the simple
        // avatar shader.
        Assert.All(skin.SharedMaterials, m => Assert.NotEqual(ObjectManager.SimpleShader, m.Shader));
        Assert.Equal(Vector3.Zero, model.Find("xianTiPoint")!.GetChild(0).LocalEulerAngles);
    }

    [Fact]
    public void A_pet_id_shows_hides_or_replaces_the_pet_and_a_hidden_pet_goes_when_the_next_one_comes()
    {
        var root = stage.Player(Uid);
        var point = stage.Objects.playerPoint!.Transform;
        // The name is built from the pet's id and the owner's uid, here pet_5_7001; the pet is
        // placed and registered by hand instead of being loaded.
        var pet5 = new Entity("pet_5_" + Uid);
        pet5.Transform.SetParent(point, false);
        stage.Objects.petDic[Uid] = pet5;

        // The arguments after the uid are the old id and the new one. Going from 5 to 0 hides the
        // pet and keeps its entry, so that id 5 can show it again.
        stage.Objects.SetPlayerPet(Uid, 5, 0, bFlyPet: false, root);
        Assert.False(pet5.ActiveSelf);
        Assert.True(stage.Objects.petDic.ContainsKey(Uid));

        stage.Objects.SetPlayerPet(Uid, 5, 5, bFlyPet: false, root);
        Assert.True(pet5.ActiveSelf);

        stage.Objects.SetPlayerPet(Uid, 5, 0, bFlyPet: false, root);
        // The old id is 0 by now, so the hidden pet 5 must be found without it, or it would stay
        // behind beside pet 7.
        stage.Objects.SetPlayerPet(Uid, 0, 7, bFlyPet: false, root);
        Assert.False(pet5.Exists());
        // Without a Settle pet 7 has not arrived, so the owner has no entry in the meantime.
        Assert.False(stage.Objects.petDic.ContainsKey(Uid));

        // The flying pet of the same owner is a slot of its own.
        var fly = new Entity("flyPet_2_" + Uid);
        fly.Transform.SetParent(point, false);
        // Replaces an ordinary pet, so flyPet_2_7001 must survive although its name ends in the
        // same owner uid.
        stage.Objects.SetPlayerPet(Uid, 0, 3, bFlyPet: false, root);
        Assert.True(fly.Exists());
    }

    [Fact]
    public void Camp_faction_and_name_reach_only_a_shown_player()
    {
        var root = stage.Player(Uid);
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        // The uid goes in as a Lua global, so the scripts below can use it without having it
        // written into their text.
        lua.SetGlobal("uid", Uid);
        lua.DoString("local O = Morvane.LuaHelper.GetObjectManager() O:SetPlayerCamp(uid, 2) O:SetPlayerZhenYing(uid, 3) O:SetPlayerName(uid, 'Ash')");
        var player = root.GetComponent<Player>()!;
        Assert.Equal((2, 3, "Ash"), (player.camp, player.zhenying, player.name));

        root.SetActive(false);
        lua.DoString("local O = Morvane.LuaHelper.GetObjectManager() O:SetPlayerCamp(uid, 5) O:SetPlayerName(uid, 'Elm')");
        // The second script ran against a hidden root, so camp 5 and the name Elm are dropped and
        // the earlier values stay.
        Assert.Equal((2, "Ash"), (player.camp, player.name));
    }
}
