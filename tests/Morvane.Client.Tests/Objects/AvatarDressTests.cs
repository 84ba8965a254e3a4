/*
 * Takes one player through a full change of looks: dressed on foot, mounted, transformed, back to
 * its own model and transformed again. SetPlayerShowData starts the loads a block needs and
 * stage.Settle lets them finish, so the checks come after both. The steps build on one another,
 * because each later block carries just the fields that change and relies on the rest staying as
 * they were. The lookups go by the names of bones and points below the model.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>The sample's player dressed from its show data: weapons, wing, clothes, attachments, mount and transformation.</summary>
public sealed class AvatarDressTests : IDisposable
{
    private const long Uid = 5001;
    private readonly AvatarStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// Builds a block with each of its Specified flags set, so that even a field of 0 counts as
    /// sent. One attachment id serves the four attachment points.
    /// </summary>
    private static E_PlayerShowData Dressed(byte ride = 0, byte weapon = 2, byte wing = 1, byte clothes = 2, byte attachment = 1, byte change = 0) => new()
    {
        uid = Uid,
        rideID = ride,
        rideIDSpecified = true,
        weaponID = weapon,
        weaponIDSpecified = true,
        wingID = wing,
        wingIDSpecified = true,
        clothesID = clothes,
        clothesIDSpecified = true,
        shenFaID = attachment,
        shenFaIDSpecified = true,
        lingYuID = attachment,
        lingYuIDSpecified = true,
        xianTiID = attachment,
        xianTiIDSpecified = true,
        faBaoID = attachment,
        faBaoIDSpecified = true,
        modelChangeID = change,
        modelChangeIDSpecified = true,
    };

    /// <summary>
    /// A missing bone or point gives an empty list, so a comparison fails with the names it
    /// expected instead of a null reference.
    /// </summary>
    private static string[] Names(Transform? t) => t is null ? [] : [.. t.Children.Select(c => c.Entity.Name)];

    [Fact]
    public void A_player_is_dressed_on_foot_then_mounted_then_transformed()
    {
        var root = stage.Player(Uid);
        var model = root.Transform.Find("model")!;
        stage.Objects.SetPlayerShowData(Uid, Dressed());
        stage.Settle();

        // The four-piece weapon with its two effects, the wing turned along the back, the four attachments.
        Assert.Equal(["sword(Clone)"], Names(model.Find("WP_R")));
        // Contains is used because the effect may share the weapon with children of the weapon's
        // own prefab.
        Assert.Contains("fx_sword_glow(Clone)", Names(model.Find("WP_R")!.GetChild(0)));
        Assert.Equal(["dagger(Clone)"], Names(model.Find("WP_L")));
        Assert.Contains("fx_dagger_glow(Clone)", Names(model.Find("WP_L")!.GetChild(0)));
        Assert.Equal(["scabbard(Clone)"], Names(model.Find("WP_B")));
        Assert.Equal(["buckler(Clone)"], Names(model.Find("WP_L_01")));
        var wing = model.Find("wing")!.GetChild(0);
        Assert.Equal("wing_1(Clone)", wing.Entity.Name);
        Assert.Equal(90f, wing.LocalEulerAngles.X, 0.01f);
        Assert.Equal(Vector3.One, wing.LocalScale);
        // On foot the four points sit at the model's origin; the mounted check further down
        // expects the same kind of point at -1 in height.
        foreach (var (point, effect) in new[] { ("shenFaPoint", "fx_shenfa_1"), ("lingYuPoint", "fx_lingyu_1"), ("xianTiPoint", "fx_xianti_1"), ("faBaoPoint", "fabao_1") })
        {
            Assert.Equal([effect + "(Clone)"], Names(model.Find(point)));
            Assert.Equal(Vector3.Zero, model.Find(point)!.LocalPosition);
        }

        Assert.NotNull(model.Find("faBaoPoint")!.Entity.GetComponent<Morvane.Actions.Effects.FixedRotate>());
        var orb = model.Find("faBaoPoint")!.GetChild(0).Entity.GetComponent<Animator>()!;
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, orb.CullingMode);
        Assert.NotNull(orb.Controller);

        // Clothes 2 swap in the first fashion model's skin, drawn with the avatar shader.
        var skin = model.Entity.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Comparing the mesh by reference shows that the skin was really swapped, which a renderer
        // merely being present would not.
        Assert.Same(stage.MeshOf("fashion_1"), skin.Mesh);
        Assert.All(skin.SharedMaterials, m => Assert.Equal(ObjectManager.SimpleShader, m.Shader));

        // The weapons and wing follow the animation: their bones move with the running figure.
        var hand = model.Find("WP_R")!;
        var before = hand.Position;
        // Starting the run and stepping ten frames must move the bone, and with it the weapon that
        // hangs from it.
        model.Entity.GetComponent<Animator>()!.SetBool(AnimatorController.RunParameter, true);
        stage.World.Run.Step(10);
        Assert.NotEqual(before, hand.Position);

        // Mounted: the mount beside the model, the model on its seat, the points lowered.
        var events = new List<(long, byte, bool)>();
        Callback<long, byte, bool> heard = (u, p, r) => events.Add((u, p, r));
        Messenger.AddListener(EventName.E_UpdatePlayerRide, heard);
        // Carries the ride and nothing else, so the weapons, wing and clothes must survive the
        // change.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, rideID = 2, rideIDSpecified = true });
        stage.Settle();
        var mount = root.Transform.Find("mount")!;
        Assert.True(mount.Entity.ActiveSelf);
        Assert.Equal(2, mount.Entity.GetComponent<MountAniController>()!.rideID);
        // The model is moved, not copied: the very same transform now hangs from the mount's seat.
        Assert.Same(model, root.Transform.Find("mount/ride/model"));
        Assert.Equal(new Vector3(0, -1, 0), model.Find("faBaoPoint")!.LocalPosition);
        // Exactly one event may come, and for ride 2 it carries posture 1.
        Assert.Equal([(Uid, (byte)1, true)], events);

        // Transformed: off the mount, the model hidden, the transformation model at 0.8 in its place.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, modelChangeID = 3, modelChangeIDSpecified = true });
        stage.Settle();
        var change = root.Transform.Find("changeModel")!;
        Assert.True(change.Entity.ActiveSelf);
        Assert.False(model.Entity.ActiveSelf);
        // The model has to be back under the root before it is of use on foot again; left on the
        // seat, it would stay hidden with the mount.
        Assert.Same(root.Transform, model.Parent);
        Assert.False(mount.Entity.ActiveSelf);
        Assert.Equal(new Vector3(0.8f), change.LocalScale);
        Assert.Equal(EnumType.ObjectType.PLAYER, change.Entity.GetComponent<AnimatorController>()!.objectType);
        // Getting off is reported with riding false and posture 0.
        Assert.Equal((Uid, (byte)0, false), events[^1]);

        // Back to the own model; a second transformation shows the same model again without a load.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, modelChangeID = 0, modelChangeIDSpecified = true });
        // There is no Settle before this check: the own model is present already, so switching
        // back must work at once.
        Assert.False(change.Entity.ActiveSelf);
        Assert.True(model.Entity.ActiveSelf);
        var loads = stage.Requested.Count;
        // Id 1 differs from the earlier 3, yet the count of requests stays the same, so the
        // transformation model in place is shown again for both.
        stage.Objects.SetPlayerShowData(Uid, new E_PlayerShowData { uid = Uid, modelChangeID = 1, modelChangeIDSpecified = true });
        Assert.True(change.Entity.ActiveSelf);
        Assert.Equal(loads, stage.Requested.Count);
        // Messenger is static and would go on calling the listener after this test.
        Messenger.RemoveListener(EventName.E_UpdatePlayerRide, heard);
    }
}
