using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>Wanderers: other players the server plays, who stroll about, change their dress and now and then glow with a buff.</summary>
public sealed partial class World
{
    /// <summary>How far from home a wanderer strolls.</summary>
    public const float StrollRadius = 6f;

    private const double WanderBuffSeconds = 6;

    private void StepWanderers(float dt)
    {
        foreach (var w in wanderers)
        {
            if (w.IsMoving)
            {
                if (w.Advance(dt, w.Speed))
                {
                    w.NextWalkAt = Now + Between(2, 5);
                }
            }
            else if (Now >= w.NextWalkAt)
            {
                var angle = random.NextDouble() * Math.PI * 2;
                var reach = StrollRadius * Math.Sqrt(random.NextDouble());
                w.WalkTo(w.Home + new Vector3((float)(Math.Cos(angle) * reach), 0, (float)(Math.Sin(angle) * reach)));
                ToViewers(w, MessageType.SC_OBJECT_MOVE_TYPE, Records.Move(w, Records.MoveNormal));
            }

            if (Now >= w.NextLooksAt)
            {
                w.NextLooksAt = Now + Between(2.5, 4);
                ChangeLooks(w);
            }

            if (Now >= w.NextBuffAt)
            {
                w.NextBuffAt = Now + Between(10, 20);
                AddBuff(w, Chance(0.5) ? Maps.Buffs.Follow : Maps.Buffs.Stay, WanderBuffSeconds);
            }
        }
    }

    /// <summary>What one turn of a wanderer's dress round changes.</summary>
    private enum DressChange
    {
        MountAstride,
        MountStanding,
        Dismount,
        Clothes,
        Weapon,
        Transform,
        TransformBack,
        AccessoryOff,
        AccessoryOn,
    }

    /// <summary>
    /// A wanderer's round: each look lasts two turns or more, on the mount ridden astride, on the one stood upon, on
    /// foot, transformed; the clothes and the weapon change on the way, and one accessory goes and comes back while
    /// the transformation hides them, a different one each round.
    /// </summary>
    private static readonly DressChange[] DressRound =
    [
        DressChange.MountAstride, DressChange.Clothes, DressChange.MountStanding, DressChange.Weapon, DressChange.Dismount,
        DressChange.Clothes, DressChange.Transform, DressChange.AccessoryOff, DressChange.AccessoryOn, DressChange.TransformBack,
    ];

    private const int Accessories = 7;

    /// <summary>Changes one piece of the wanderer's dress, the next of its round; the block sent carries that piece alone.</summary>
    private void ChangeLooks(Wanderer w)
    {
        var looks = w.Looks;
        var change = new ScenePlayerShowData { uid = w.Uid, lingTong = 0 };
        var turn = w.LooksStep++;
        var accessory = turn / DressRound.Length % Accessories;
        switch (DressRound[turn % DressRound.Length])
        {
            case DressChange.MountAstride:
                looks = looks with { Ride = Maps.Dress.RideAstride };
                change.rideId = looks.Ride;
                break;
            case DressChange.MountStanding:
                looks = looks with { Ride = Maps.Dress.RideStanding };
                change.rideId = looks.Ride;
                break;
            case DressChange.Dismount:
                looks = looks with { Ride = 0 };
                change.rideId = 0;
                break;
            case DressChange.Clothes:
                looks = looks with { Clothes = Other(Maps.Dress.Clothes, looks.Clothes) };
                change.clothesId = looks.Clothes;
                break;
            case DressChange.Weapon:
                looks = looks with { Weapon = Other(Maps.Dress.Weapon, looks.Weapon) };
                change.weaponId = looks.Weapon;
                break;
            case DressChange.Transform:
                looks = looks with { Model = Maps.Dress.Transformation };
                change.modelId = looks.Model;
                break;
            case DressChange.TransformBack:
                looks = looks with { Model = 0 };
                change.modelId = 0;
                break;
            case DressChange.AccessoryOff:
                looks = WearAccessory(looks, change, accessory, 0);
                break;
            case DressChange.AccessoryOn:
                looks = WearAccessory(looks, change, accessory, 1);
                break;
        }

        w.Looks = looks;
        ToViewers(w, MessageType.SC_PLAYER_DATA_CHANGED_TYPE, new SCPlayerDataChanged { playerData = change });
    }

    /// <summary>Puts accessory <paramref name="which"/> (wing, pet, flying pet, then the four attachments) on (1) or off (0).</summary>
    private static Looks WearAccessory(Looks looks, ScenePlayerShowData change, int which, int id)
    {
        switch (which)
        {
            case 0:
                change.wingId = id;
                return looks with { Wing = id };
            case 1:
                change.petId = id;
                return looks with { Pet = id };
            case 2:
                change.flyPetId = id;
                return looks with { FlyPet = id };
            case 3:
                change.shenFaId = id;
                return looks with { ShenFa = id };
            case 4:
                change.lingYuId = id;
                return looks with { LingYu = id };
            case 5:
                change.xianTiId = id;
                return looks with { XianTi = id };
            default:
                change.faBaoId = id;
                return looks with { FaBao = id };
        }
    }

    /// <summary>One of <paramref name="ids"/> other than <paramref name="current"/>.</summary>
    private int Other(int[] ids, int current)
    {
        var pick = ids[random.Next(ids.Length - 1)];
        return pick == current ? ids[^1] : pick;
    }
}
