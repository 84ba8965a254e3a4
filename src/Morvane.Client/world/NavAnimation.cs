/*
 * Keeps a guide arrow on the main player and turns it toward a target. ShowNavAni loads the arrow
 * on first use and reuses it afterwards; Show attaches it and records the target, and LateUpdate
 * then moves and turns it each frame while it is active. HideNavAni only deactivates the arrow,
 * which lives until this component is destroyed.
 */
using Morvane.Core;

namespace Morvane.World;

/// <summary>The guide arrow at the main player's feet, turning toward a target object or point.</summary>
public sealed class NavAnimation : Component, ILateUpdatable
{
    public const string ArrowFolder = "effect/changjing/";
    public const string ArrowName = "fx_zhixianjiantou";
    private const float TurnRate = 3f;
    /// <summary>
    /// Compared with a squared length, so the arrow stops turning within about 0.32 units of the
    /// target.
    /// </summary>
    private const float MinSquaredDistance = 0.1f;
    private static readonly Vector3 ShowOffset = new(0, 1, 0);

    private Entity? mainPlayer;
    private Entity? navAniObj;
    /// <summary>
    /// The point aimed at. It follows targetObj while that is active, so if the object disappears
    /// the arrow keeps pointing to where it was last seen.
    /// </summary>
    private Vector3 targetPos;
    private Entity? targetObj;

    /// <summary>Points the arrow at <paramref name="obj"/> while it is present and active, else at <paramref name="pos"/>.</summary>
    public void ShowNavAni(Entity? obj, Vector3 pos)
    {
        if (navAniObj.Exists())
        {
            Show(obj, pos);
            return;
        }

        LuaHelper.GetResManager()?.LoadPrefab(ArrowFolder, ArrowName, asset =>
        {
            // The load may finish after this component was destroyed; an arrow made then would
            // have no owner to remove it.
            if (!this.Exists() || asset is not Template template)
            {
                return;
            }

            // A second request may have loaded the arrow first.
            if (!navAniObj.Exists())
            {
                navAniObj = EngineObject.Instantiate(template.Root);
            }

            Show(obj, pos);
        });
    }

    private void Show(Entity? obj, Vector3 pos)
    {
        if (!navAniObj.Exists())
        {
            return;
        }

        mainPlayer = LuaHelper.GetObjectManager()?.GetMainPlayerData().mySelf;
        if (!mainPlayer.Exists())
        {
            return;
        }

        // Made a sibling of the player, not a child, so the player's own turning does not rotate
        // the arrow.
        navAniObj.Transform.SetParent(mainPlayer.Transform.Parent, worldPositionStays: false);
        navAniObj.Transform.LocalPosition = ShowOffset;
        navAniObj.Transform.LocalRotation = Quaternion.Identity;
        targetObj = obj;
        if (!obj.Exists() || !obj.ActiveInHierarchy)
        {
            targetPos = pos;
        }

        navAniObj.SetActive(true);
    }

    public void HideNavAni()
    {
        if (navAniObj.Exists())
        {
            navAniObj.SetActive(false);
        }
    }

    public void LateUpdate()
    {
        if (!navAniObj.Exists() || !navAniObj.ActiveSelf || !mainPlayer.Exists())
        {
            return;
        }

        var arrow = navAniObj.Transform;
        arrow.Position = mainPlayer.Transform.Position;
        if (targetObj.Exists() && targetObj.ActiveInHierarchy)
        {
            targetPos = targetObj.Transform.Position;
        }

        var direction = targetPos - Transform.Position;
        // Height is dropped so that the arrow turns level with the ground.
        direction.Y = 0;
        if (direction.LengthSquared() > MinSquaredDistance)
        {
            // The share of the remaining turn made this frame: 0.06 at 0.02 seconds. The clamp
            // stops a frame longer than a third of a second from overshooting.
            var t = Math.Clamp(TurnRate * Runtime.Time.DeltaTime, 0f, 1f);
            arrow.Rotation = Quaternion.Slerp(arrow.Rotation, Angles.LookRotation(direction, Vector3.UnitY), t);
        }
    }

    protected override void OnDestroy()
    {
        // The arrow hangs under the player's parent, so it is destroyed explicitly here.
        EngineObject.Destroy(navAniObj);
        navAniObj = null;
        base.OnDestroy();
    }
}
