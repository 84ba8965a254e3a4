using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Objects;
using Morvane.Ui.Widgets;

namespace Morvane.Desktop.Tour;

/// <summary>
/// What the tour shows of avatars: a dressed wanderer on foot with its weapons and wing moving with the clip, the same
/// one on both mounts and transformed, a buff coming and going, and the seven model previews in their panel.
/// </summary>
public sealed partial class SampleTour
{
    // A wanderer's dress goes round in some 30 s: a round and a half bounds every wait for its next piece.
    private const double DressSeconds = 45;

    // Each look comes once a round; one missed while the hero caught up with its strolling wearer comes again in the next.
    private const double LooksSeconds = 2.5 * DressSeconds;

    // Wanderers wear a buff every 10 to 20 s, for 6 s.
    private const double BuffSeconds = 30;

    // How far beside the wanderer the hero stands, so that the camera frames both; and how far off counts as beside.
    private const float BesideDistance = 2.5f;
    private const float BesideReach = 5f;

    // A monster falls on a player within 6 units; the hero stands beside the wanderer, who strolls.
    private const float MonsterClearance = 8f;

    // A bone that follows the clip moves at least this much about its model within a few seconds.
    private const float ClipSway = 0.02f;

    // Map 1's wanderers stroll about homes round here, away from the monsters.
    private static readonly Vector3 MeadowMiddle = new(0, 0, 1);

    // A portal's trigger is a box 2.5 units wide; the hero keeps well clear of it, and of its path there.
    private const float PortalClearance = 4.5f;

    // The sample's mounts: the first is ridden astride, the second stood upon.
    private const byte RideAstride = 1;
    private const byte RideStanding = 2;

    private const string PreviewButton = "MainCtrl.view:GetChild('btnPreview')";
    private const string PreviewCloseButton = "PreviewPanel.panel:GetChild('btnClose')";

    private static readonly string[] PreviewHolders = ["hPlayer", "hEquip", "hMount", "hEasy", "hDiHun", "hJinShen", "hCiDun"];

    private static readonly string[] WeaponBones = [ObjectManager.LeftHand, ObjectManager.RightHand, ObjectManager.BackBone, ObjectManager.LeftArm];

    private static readonly string[] AttachmentPoints = ["shenFaPoint", "lingYuPoint", "xianTiPoint", "faBaoPoint"];

    // The wanderer the avatar steps follow.
    private long dressedUid;

    private bool Avatars() => AmongWanderers() && DressedOnFoot() && MountedAndTransformed() && BuffComesAndGoes() && Previews();

    /// <summary>Leaves the boss, which gives up its chase far from home, for the open middle of the meadow where the wanderers stroll.</summary>
    private bool AmongWanderers()
    {
        var frames = 0;
        return Step("the hero back among the wanderers", () =>
        {
            if (frames++ % 30 == 0)
            {
                LuaHelper.GetSceneManager()?.GoTargetPos(MeadowMiddle);
            }

            return Flat(HeroAt - MeadowMiddle) < 2f;
        });
    }

    /// <summary>A wanderer on foot in clothes, weapon, wing, the four attachments, a pet and a flying pet; its weapon and wing move with its clip.</summary>
    private bool DressedOnFoot()
    {
        // The wanderer nearest the hero and clear of monsters is followed; another is taken only when it leaves view.
        var frames = 0;
        if (!Step("the hero beside a fully dressed wanderer on foot", () =>
            {
                if (Wanderer(dressedUid).Root is null && frames++ % 15 == 0)
                {
                    dressedUid = NearestOtherPlayer(AwayFromMonsters) ?? 0;
                }

                return WalkBeside() && IsDressedOnFoot(dressedUid);
            }, DressSeconds) ||
            !Picture("dressed-on-foot"))
        {
            Diagnose();
            return false;
        }

        var (root, player) = Wanderer(dressedUid);
        var model = root!.Transform.Find(ObjectManager.ModelPath)!;
        var weapon = model.Find(ObjectManager.RightHand)!.GetChild(0);
        var wing = model.Find(ObjectManager.WingAnchor)!.GetChild(0);
        var pieces = WeaponBones.Count(b => model.Find(b) is { ChildCount: > 0 });
        Console.WriteLine($"tour: wanderer {dressedUid} in clothes {player!.clothesID}, weapon {player.weaponID} ({pieces} pieces), wing {player.wingID}");
        return FollowsClip(weapon, model, "the right-hand weapon") && FollowsClip(wing, model, "the wing");
    }

    /// <summary>
    /// The same wanderer seated on the mount ridden astride and on the one stood upon, its model under the seat, and
    /// in the transformation model with its own hidden: each look pictured as its round brings it, in whatever order.
    /// </summary>
    private bool MountedAndTransformed()
    {
        (string Picture, Func<long, bool> Shows)[] looks =
        [
            ("mounted-astride", uid => IsMounted(uid, RideAstride)),
            ("mounted-standing", uid => IsMounted(uid, RideStanding)),
            ("transformed", IsTransformed),
        ];
        var pictured = new bool[looks.Length];
        return Beside("the dressed wanderer on both mounts and transformed", () =>
        {
            for (var i = 0; i < looks.Length; i++)
            {
                if (!pictured[i] && looks[i].Shows(dressedUid))
                {
                    Console.WriteLine($"tour: the dressed wanderer {looks[i].Picture}");
                    Picture(looks[i].Picture);
                    pictured[i] = true;
                }
            }

            return pictured.All(p => p);
        }, LooksSeconds);
    }

    /// <summary>A buff begins on another player, with its head-bar icon and its effect, and ends with both gone.</summary>
    private bool BuffComesAndGoes()
    {
        // A buff lasts a few seconds: one that ends before the hero is beside its owner gives way to the next.
        var buffed = 0L;
        var buffID = 0;
        if (!Step("a buff on another player, the hero beside it", () =>
            {
                if (buffed == 0 || !HasBuff(buffed, buffID))
                {
                    buffed = FirstOtherPlayer(uid => BuffShown(uid) != 0) ?? 0;
                    buffID = buffed != 0 ? BuffShown(buffed) : 0;
                    dressedUid = buffed != 0 ? buffed : dressedUid;
                }

                return buffed != 0 && WalkBeside() && HasBuff(buffed, buffID);
            }, BuffSeconds))
        {
            Diagnose();
            return false;
        }

        Console.WriteLine($"tour: buff {buffID} on player {buffed}");
        return Picture("buff-on") &&
               Beside("the buff gone, its icon and effect with it", () => !HasIcon(buffed, buffID) && !HasEffect(buffed, buffID), BuffSeconds) &&
               Picture("buff-off");
    }

    /// <summary>The main view's preview button, clicked: the panel shows all seven previews in their holders; its close button hides it.</summary>
    private bool Previews()
    {
        if (!RealClick(PreviewButton) ||
            !Step("the preview panel with its seven models", () =>
                Scripts?.Get<double>("PreviewPanel.shown") == PreviewHolders.Length && PreviewPanelShown() &&
                PreviewHolders.All(h => HolderModel(h) is { ActiveSelf: true })) ||
            !Steps(20) || !Picture("previews"))
        {
            return false;
        }

        Console.WriteLine("tour: previews " + string.Join(", ", PreviewHolders.Select(h => $"{h} {HolderModel(h)?.Name}")));
        return RealClick(PreviewCloseButton) && Step("the preview panel closed", () => !PreviewPanelShown());
    }

    private static bool PreviewPanelShown() => Scripts?.DoStringResults("return PreviewPanel.panel ~= nil and PreviewPanel.panel.Visible")[0] is true;

    private static Engine.Objects.Entity? HolderModel(string holder) =>
        Scripts?.DoStringResults($"return PreviewPanel.panel:GetChild('{holder}')")[0] is UiModelHolder h ? h.Model : null;

    /// <summary>The other player nearest the hero that <paramref name="fits"/>.</summary>
    private static long? NearestOtherPlayer(Func<long, bool> fits)
    {
        long? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (uid, root) in OtherPlayers())
        {
            var d = Flat(root.Transform.Position - HeroAt);
            if (d < bestDistance && fits(uid))
            {
                (best, bestDistance) = (uid, d);
            }
        }

        return best;
    }

    /// <summary>The first other player that <paramref name="fits"/>, the followed one first.</summary>
    private long? FirstOtherPlayer(Func<long, bool> fits)
    {
        if (dressedUid != 0 && fits(dressedUid))
        {
            return dressedUid;
        }

        foreach (var (uid, _) in OtherPlayers())
        {
            if (fits(uid))
            {
                return uid;
            }
        }

        return null;
    }

    /// <summary>No living monster stands near enough to the player to fall on the hero beside it.</summary>
    private static bool AwayFromMonsters(long uid)
    {
        if (Wanderer(uid).Root is not { } root || Objects is not { } om)
        {
            return false;
        }

        foreach (var monster in om.monsterDic.Values)
        {
            if (monster.Exists() && monster.ActiveInHierarchy &&
                monster.GetComponentInChildren<Monster>(includeInactive: true) is { hp: > 0, objectType: EnumType.ObjectType.MONSTER or EnumType.ObjectType.BOSS } &&
                Flat(monster.Transform.Position - root.Transform.Position) < MonsterClearance)
            {
                return false;
            }
        }

        return true;
    }

    private static (Engine.Objects.Entity? Root, Player? Player) Wanderer(long uid) =>
        Objects?.playerDic.GetValueOrDefault(uid) is { } root && root.Exists() && root.ActiveInHierarchy
            ? (root, root.GetComponent<Player>())
            : (null, null);

    private static bool IsDressedOnFoot(long uid)
    {
        if (Wanderer(uid) is not ({ } root, { rideID: 0, modelChangeID: 0, wingID: not 0 } player) ||
            root.Transform.Find(ObjectManager.ModelPath) is not { Entity.ActiveSelf: true } model ||
            root.Transform.Find(ObjectManager.MountName) is { Entity.ActiveSelf: true })
        {
            return false;
        }

        return model.Find(ObjectManager.RightHand) is { ChildCount: > 0 } && model.Find(ObjectManager.WingAnchor) is { ChildCount: > 0 } &&
               AttachmentPoints.All(p => model.Find(p) is { ChildCount: > 0 }) &&
               Shown(Objects!.petDic, uid) && Shown(Objects.flyPetDic, uid) && player.petID != 0 && player.flyPetID != 0;
    }

    private static bool Shown(Dictionary<long, Engine.Objects.Entity> pets, long uid) =>
        pets.GetValueOrDefault(uid) is { } pet && pet.Exists() && pet.ActiveInHierarchy;

    private static bool IsMounted(long uid, byte rideID) =>
        Wanderer(uid) is ({ } root, { modelChangeID: 0 } player) && player.rideID == rideID &&
        root.Transform.Find(ObjectManager.MountName)?.Entity.GetComponent<MountAniController>() is { Entity.ActiveSelf: true } mount &&
        mount.rideID == rideID && root.Transform.Find(ObjectManager.RiddenModelPath) is { Entity.ActiveSelf: true } rider &&
        rider.Find(ObjectManager.WingAnchor) is { ChildCount: > 0 };

    private static bool IsTransformed(long uid) =>
        Wanderer(uid) is ({ } root, { modelChangeID: not 0 }) &&
        root.Transform.Find(ObjectManager.ChangeModelName) is { Entity.ActiveSelf: true } &&
        root.Transform.Find(ObjectManager.ModelPath) is not { Entity.ActiveSelf: true } &&
        root.Transform.Find(ObjectManager.MountName) is not { Entity.ActiveSelf: true };

    /// <summary>The id of a buff that shows both its icon and its effect on the player, or 0.</summary>
    private static int BuffShown(long uid)
    {
        if (!HeadInfoMgr.Instance.playerInfo.TryGetValue(uid, out var bar))
        {
            return 0;
        }

        foreach (var id in bar.buffDataDic.Keys)
        {
            if (HasEffect(uid, id))
            {
                return id;
            }
        }

        return 0;
    }

    private static bool HasBuff(long uid, int buffID) => HasIcon(uid, buffID) && HasEffect(uid, buffID);

    private static bool HasIcon(long uid, int buffID) =>
        HeadInfoMgr.Instance.playerInfo.TryGetValue(uid, out var bar) && bar.buffDataDic.ContainsKey(buffID) && bar.headbuffList is { Visible: true };

    private static bool HasEffect(long uid, int buffID) =>
        Objects?.buffList.Any(b => b.buffID == buffID && b.obj is { } fx && fx.Exists() && fx.ActiveInHierarchy &&
                                   fx.GetComponent<EffectDelayHide>()?.useUID == uid) == true;

    /// <summary>Waits for <paramref name="reached"/> while the hero stands beside the followed player.</summary>
    private bool Beside(string what, Func<bool> reached, double seconds = 0)
    {
        var seen = Step(what, () => WalkBeside() && reached(), seconds);
        if (!seen)
        {
            Diagnose();
        }

        return seen;
    }

    private int besideFrames;

    /// <summary>
    /// Walks the hero towards a spot beside the followed player, on the camera's right; true while it is near enough
    /// and the player shows well in the window. The walk goes on meanwhile, since the player strolls.
    /// </summary>
    private bool WalkBeside()
    {
        if (Wanderer(dressedUid).Root is not { } root)
        {
            return false;
        }

        // Near the spot is not enough when the player then falls outside the frame: the hero closes in on it.
        var spot = root.Transform.Position + (CameraRight() * BesideDistance);
        var framed = InFrame(root.Transform.Position);
        if ((Flat(HeroAt - spot) > 1f || (!framed && Flat(HeroAt - spot) > 0.2f)) && besideFrames++ % 15 == 0 && !ByPortal(spot))
        {
            LuaHelper.GetSceneManager()?.GoTargetPos(spot);
        }

        return Flat(HeroAt - root.Transform.Position) < BesideReach && framed;
    }

    private void Diagnose()
    {
        var root = Objects?.playerDic.GetValueOrDefault(dressedUid);
        var p = root?.GetComponent<Player>();
        Console.WriteLine($"tour: player {dressedUid} (known {root.Exists()}, shown {root?.ActiveInHierarchy}) at {root?.Transform.Position}, hero at {HeroAt}: " +
                          $"ride {p?.rideID}, transformation {p?.modelChangeID}, mount {root?.Transform.Find(ObjectManager.MountName)?.Entity.ActiveSelf}, " +
                          $"model {root?.Transform.Find(ObjectManager.ModelPath)?.Entity.ActiveSelf}, seated {root?.Transform.Find(ObjectManager.RiddenModelPath)?.Entity.ActiveSelf}");
    }

    /// <summary>A walk there could step on a portal and leave the map; the wanderer strolls off again soon.</summary>
    private static bool ByPortal(Vector3 spot)
    {
        if (LuaHelper.GetSpawnerManager()?.transObjPoint is not { } portals || !portals.Exists())
        {
            return false;
        }

        for (var i = 0; i < portals.Transform.ChildCount; i++)
        {
            if (Flat(portals.Transform.GetChild(i).Position - spot) < PortalClearance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The player's chest shows well inside the window, clear of the main view's panels.</summary>
    private static bool InFrame(Vector3 at) =>
        WindowPointOf(at + Vector3.UnitY) is { } p && p.X > 300 && p.X < 1030 && p.Y > 150 && p.Y < 600;

    private static Vector3 CameraRight()
    {
        var right = Camera.Main is { } camera ? Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation) : Vector3.UnitX;
        right.Y = 0;
        return right.LengthSquared() > 1e-4f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    /// <summary>The piece moves about its model as the clip plays, not only with the player's walk.</summary>
    private bool FollowsClip(Engine.Objects.Transform piece, Engine.Objects.Transform model, string what)
    {
        var first = Local(piece, model);
        var sway = 0f;
        return Step($"{what} moving with the clip", () =>
        {
            if (!piece.Exists() || !model.Exists())
            {
                return false;
            }

            sway = MathF.Max(sway, Vector3.Distance(first, Local(piece, model)));
            return sway > ClipSway;
        }, 10);

        static Vector3 Local(Engine.Objects.Transform piece, Engine.Objects.Transform model) =>
            Vector3.Transform(piece.Position - model.Position, Quaternion.Inverse(model.Rotation));
    }
}
