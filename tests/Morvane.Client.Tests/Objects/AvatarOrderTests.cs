/*
 * Sends random show-data blocks to players while the stage holds back their assets, then delivers
 * these in random order and compares the avatar with a small model of the rules. RandomBlock makes
 * a block, Follow applies it to Expected, and Check compares Expected with the entity tree once
 * nothing is left to load. Runs share one stage, so each removes its player and resets the main
 * player's record before the next. A failure reports the seed and the blocks that led to it.
 */
using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Objects;

namespace Morvane.Client.Tests.Objects;

/// <summary>
/// Random sequences of show-data changes whose assets arrive late and out of order: whatever the order, the avatar
/// ends as the last state sent, with nothing left over.
/// </summary>
public sealed class AvatarOrderTests : IDisposable
{
    private static readonly string[] Bones = ["WP_L", "WP_R", "WP_B", "WP_L_01"];
    /// <summary>
    /// The order matches the indexes Follow writes in Attachments, and Check pairs the two by
    /// position.
    /// </summary>
    private static readonly string[] Points = ["shenFaPoint", "lingYuPoint", "xianTiPoint", "faBaoPoint"];

    private readonly AvatarStage stage = new();

    public void Dispose() => stage.Dispose();

    /// <summary>What the player's copy and its rider should come to after each block.</summary>
    private sealed class Expected
    {
        /// <summary>
        /// Ride is the id last sent and Mounted what the model really sits on. They part on a
        /// transformation: ride 1 followed by change 1 leaves Ride at 1 and Mounted at 0.
        /// </summary>
        public byte Ride, Mounted, Weapon, Wing, Change;
        /// <summary>The player's copy of its clothes, and the clothes last swapped in (0: the model's own skin).</summary>
        public byte Clothes = 1;
        /// <summary>
        /// Differs from Clothes when a companion is sent clothes 3: the id is recorded but the skin
        /// stays as it was.
        /// </summary>
        public byte Worn;
        public readonly byte[] Attachments = new byte[4];
    }

    /// <summary>
    /// Random.Next excludes its upper bound, so rides run from 0 to 2, weapons from 1 to 2 and
    /// clothes from 1 to 3. Fields are carried half the time, and a transformation one time in
    /// three.
    /// </summary>
    private static E_PlayerShowData RandomBlock(Random r, long uid)
    {
        var d = new E_PlayerShowData { uid = uid };
        bool Carry() => r.Next(2) == 0;
        if (Carry()) { d.rideID = (byte)r.Next(3); d.rideIDSpecified = true; }
        if (Carry()) { d.weaponID = (byte)r.Next(1, 3); d.weaponIDSpecified = true; }
        if (Carry()) { d.wingID = (byte)r.Next(2); d.wingIDSpecified = true; }
        if (Carry()) { d.clothesID = (byte)r.Next(1, 4); d.clothesIDSpecified = true; }
        if (Carry()) { d.shenFaID = (byte)r.Next(2); d.shenFaIDSpecified = true; }
        if (Carry()) { d.lingYuID = (byte)r.Next(2); d.lingYuIDSpecified = true; }
        if (Carry()) { d.xianTiID = (byte)r.Next(2); d.xianTiIDSpecified = true; }
        if (Carry()) { d.faBaoID = (byte)r.Next(2); d.faBaoIDSpecified = true; }
        if (r.Next(3) == 0) { d.modelChangeID = (byte)r.Next(2); d.modelChangeIDSpecified = true; }
        return d;
    }

    /// <summary>The order in which the applier changes the rider: a changed ride mounts it unless it is transformed, a changed transformation gets it off.</summary>
    private static void Follow(Expected e, in E_PlayerShowData d)
    {
        // The ride is handled before the transformation and so sees the old Change. With Change at
        // 1, a block with a new ride 2 and change 0 records Ride 2 but leaves the player on foot.
        // Sending ride 2 again later doesn't mount it either, because the id no longer differs.
        if (d.rideIDSpecified && d.rideID != e.Ride) { e.Ride = d.rideID; e.Mounted = e.Change != 0 ? (byte)0 : d.rideID; }
        if (d.weaponIDSpecified) e.Weapon = d.weaponID;
        if (d.wingIDSpecified) e.Wing = d.wingID;
        if (d.clothesIDSpecified && d.clothesID != e.Clothes)
        {
            e.Clothes = d.clothesID;
            // For a companion wearing 2, clothes 3 set Clothes to 3 and leave Worn at 2, and a
            // later 2 counts as a change again.
            if (!(d.bLingtong == 1 && d.clothesID == 3)) e.Worn = d.clothesID;
        }
        if (d.shenFaIDSpecified) e.Attachments[0] = d.shenFaID;
        if (d.lingYuIDSpecified) e.Attachments[1] = d.lingYuID;
        if (d.xianTiIDSpecified) e.Attachments[2] = d.xianTiID;
        if (d.faBaoIDSpecified) e.Attachments[3] = d.faBaoID;
        // Getting off happens in both directions, so returning to the own model doesn't bring the
        // mount back.
        if (d.modelChangeIDSpecified && d.modelChangeID != e.Change) { e.Change = d.modelChangeID; e.Mounted = 0; }
    }

    [Fact]
    public void Show_data_applied_while_assets_arrive_late_and_out_of_order_ends_as_the_last_state_sent()
    {
        // Counted before the first run: a loaded piece that ends up at the top of the scene
        // instead of on its player raises the number.
        var roots = stage.World.Runtime.Scenes.Active.RootCount;
        for (var run = 0; run < 80; run++)
        {
            // The seed follows from the run alone, so a reported failure can be repeated by
            // itself.
            var seed = 7100 + run;
            var r = new Random(seed);
            // Every fourth run is the main player's, whose record the updates keep; every fourth a companion's, whose
            // pieces come from the companion tables (which have no clothes 3).
            var main = run % 4 == 3;
            var companion = run % 4 == 1;
            var uid = main ? 1L : 9000L + run;
            var (job, sex) = (r.Next(1, 4), r.Next(1, 3));
            var root = stage.Player(uid, (byte)job, (byte)sex, main);
            var expected = new Expected();
            var blocks = new List<E_PlayerShowData>();
            for (var n = r.Next(1, 8); n > 0; n--)
            {
                var block = RandomBlock(r, uid);
                block.bLingtong = (byte)(companion ? 1 : 0);
                blocks.Add(block);
                if (main)
                {
                    // The main player takes its own entry point, which also stores the block's
                    // fields in its record.
                    stage.Objects.PlayerShowDataUpdate(block);
                }
                else
                {
                    stage.Objects.SetPlayerShowData(uid, block);
                }

                Follow(expected, block);

                // Some of what has arrived so far is handed on, in any order; the rest waits.
                stage.Arrive();
                // The number drawn lies between none and all of the assets held now, so the loop
                // doesn't ask for more than there are.
                for (var k = r.Next(stage.Held + 1); k > 0; k--)
                {
                    stage.Deliver(r.Next(stage.Held));
                }
            }

            // One pass may not be enough, since loads can still be on their way when the held ones
            // have been handed on.
            while (stage.Busy)
            {
                stage.Arrive();
                while (stage.Held > 0)
                {
                    stage.Deliver(r.Next(stage.Held));
                }
            }

            try
            {
                // Translates the worn clothes to the model whose mesh should show; 0 means that no
                // swap took place and the built model's skin remains.
                Check(root, expected, e => e switch
                {
                    0 => $"player_{job}_{sex}",
                    1 => companion ? "companion" : $"player_{job}_{sex}",
                    2 => companion ? "fashion_lingtong" : "fashion_1",
                    _ => "fashion_2",
                });
                Assert.Equal(roots, stage.World.Runtime.Scenes.Active.RootCount);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}, blocks:\n{string.Join("\n", blocks.Select(Describe))}\n{e.Message}");
            }

            stage.Objects.playerDic.Remove(uid);
            // Destroyed at once and not at the end of a frame, so that the root count is right for
            // the next run.
            EngineObject.DestroyImmediate(root);
            stage.Objects.mainPlayerData.baseData = new E_PlayerData();
        }
    }

    private void Check(Entity root, Expected e, Func<int, string> clothesModel)
    {
        // The model hangs either directly from the root or from the mount's seat, and finding it
        // in neither place fails the run.
        var model = (root.Transform.Find("model") ?? root.Transform.Find("mount/ride/model"))!;
        var mounts = new List<MountAniController>();
        root.GetComponentsInChildren(mounts, includeInactive: true);
        // Hidden mounts are counted too, because one that arrived late and was merely switched off
        // would otherwise go unnoticed.
        Assert.True(mounts.Count <= 1, "mounts: " + mounts.Count);
        var shown = mounts.Where(m => m.Entity.ActiveSelf).ToList();
        if (e.Mounted != 0)
        {
            var mount = Assert.Single(shown);
            Assert.Equal(e.Mounted, mount.rideID);
            Assert.Same(mount.Transform.Find("ride"), model.Parent);
        }
        else
        {
            Assert.Empty(shown);
            Assert.Same(root.Transform, model.Parent);
        }

        // The animator must hold the ride in use, Mounted, and not the id last sent.
        Assert.Equal(e.Mounted, model.Entity.GetComponent<AnimatorController>()!.rideID);
        for (var i = 0; i < Bones.Length; i++)
        {
            // The conditional covers the whole "or": weapon 2 puts one piece on each of the four
            // bones, weapon 1 one on WP_R, and weapon 0 none.
            var carries = e.Weapon == 2 || (e.Weapon == 1 && Bones[i] == "WP_R") ? 1 : 0;
            Assert.True(carries == model.Find(Bones[i])!.ChildCount, $"{Bones[i]} carries {model.Find(Bones[i])!.ChildCount}");
        }

        Assert.Equal(e.Wing != 0 ? 1 : 0, model.Find("wing")!.ChildCount);
        Assert.Same(stage.MeshOf(clothesModel(e.Worn)), model.Entity.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!.Mesh);
        for (var i = 0; i < Points.Length; i++)
        {
            // A point that doesn't exist counts as empty, as a player never sent such an
            // attachment need not have one.
            var point = model.Find(Points[i]);
            Assert.True((point?.ChildCount ?? 0) == (e.Attachments[i] != 0 ? 1 : 0), $"{Points[i]} carries {point?.ChildCount}");
        }

        var changes = root.Transform.Children.Where(c => c.Entity.Name == ObjectManager.ChangeModelName).ToList();
        Assert.True(changes.Count <= 1, "transformation models: " + changes.Count);
        Assert.Equal(e.Change == 0, model.Entity.ActiveSelf);
        // A transformation model may remain after the change back, provided that it is hidden.
        Assert.Equal(e.Change != 0, changes.Count == 1 && changes[0].Entity.ActiveSelf);
        Assert.Equal(e.Change, root.GetComponent<Player>()!.modelChangeID);
    }

    /// <summary>
    /// Lists just the fields a block carried; the others are null and filtered out, so a block
    /// without fields prints as an empty line.
    /// </summary>
    private static string Describe(E_PlayerShowData d) => string.Join(" ", new[]
    {
        d.rideIDSpecified ? $"ride {d.rideID}" : null,
        d.weaponIDSpecified ? $"weapon {d.weaponID}" : null,
        d.wingIDSpecified ? $"wing {d.wingID}" : null,
        d.clothesIDSpecified ? $"clothes {d.clothesID}" : null,
        d.shenFaIDSpecified ? $"shenfa {d.shenFaID}" : null,
        d.lingYuIDSpecified ? $"lingyu {d.lingYuID}" : null,
        d.xianTiIDSpecified ? $"xianti {d.xianTiID}" : null,
        d.faBaoIDSpecified ? $"fabao {d.faBaoID}" : null,
        d.modelChangeIDSpecified ? $"change {d.modelChangeID}" : null,
    }.Where(s => s is not null));
}
