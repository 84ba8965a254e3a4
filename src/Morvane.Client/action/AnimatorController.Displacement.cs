/*
 * Pushes the character's root along its facing during an action. UpdateMoveData finds the playing
 * action from the curAniState snapshot, checks its move window, probes ahead with a ray and then
 * moves by a step scaled with the frame time. It relies on Update having refreshed curAniState and
 * on the actions' aniStateName being filled. A blocked probe drops the whole step for that frame.
 */
using Morvane.Core;
using Morvane.Engine.Physics;

namespace Morvane.Actions;

public partial class AnimatorController
{
    private const float ProbeHeight = 1f;
    private const float FreeProbeShare = 0.5f;
    private const float ProbeShare = 0.2f;
    private const float Fall = -10f;

    /// <summary>Moves the character along its facing while the current action's clip is inside its move window.</summary>
    public virtual void UpdateMoveData()
    {
        if (!bCanMove)
        {
            return;
        }

        if (!myTrans.Exists())
        {
            myTrans = Transform.Parent;
            if (!myTrans.Exists())
            {
                return;
            }
        }

        var state = CurrentActionState();
        if (state == EnumType.AniStateType.NULL)
        {
            return;
        }

        // Matched afresh by state path, so actionData is null when no listed action fits; entries
        // without a path are passed over.
        actionData = null;
        foreach (var a in actionList)
        {
            if (a.aniStateName.Length > 0 && curAniState.IsName(a.aniStateName))
            {
                actionData = a;
                break;
            }
        }

        if (actionData is null)
        {
            return;
        }

        var move = actionData.moveData;
        var t = curAniState.NormalizedTime;
        // Both ends are excluded, so a window left at 0 and 0 never moves the character.
        if (!(move.startTime < t && t < move.endTime))
        {
            return;
        }

        var dir = Vector3.Normalize(myTrans.Forward);
        var speed = move.moveSpeed * moveSpeedRodio;
        // Probe length grows with speed: at speed 4 the ray is 2 long when colliders are ignored
        // and 0.8 otherwise.
        var reach = MathF.Abs(speed);
        var origin = myTrans.Position + new Vector3(0f, ProbeHeight, 0f);
        var dt = Runtime.Time.DeltaTime;
        if (move.ignoreCollider)
        {
            // A backward move turns the direction round and then uses the positive reach, so the
            // ray looks the way the character travels.
            if (speed < 0f)
            {
                dir = -dir;
            }

            if (Physics.Raycast(origin, dir, out hit, reach * FreeProbeShare, GameLayers.Mask(GameLayers.Collision, GameLayers.Trigger, GameLayers.Build)))
            {
                return;
            }

            myTrans.Translate(dir * dt * reach, inWorld: true);
            return;
        }

        // Skill00 and Jump are stopped by scenery layers alone, so they pass through characters.
        // Other actions also stop at players and monsters, except when the hit is tagged Friend on
        // the Player layer.
        if (state is EnumType.AniStateType.Skill00 or EnumType.AniStateType.Jump)
        {
            if (Physics.Raycast(origin, dir, out hit, reach * ProbeShare, GameLayers.Mask(GameLayers.Trigger, GameLayers.Collision, GameLayers.Build)))
            {
                return;
            }
        }
        else if (Physics.Raycast(origin, dir, out hit, reach * ProbeShare,
                     GameLayers.Mask(GameLayers.Player, GameLayers.MainPlayer, GameLayers.Monster, GameLayers.Build, GameLayers.Collision, GameLayers.Trigger))
                 && !(hit.collider.Tag == GameTags.Friend && hit.collider.layer == GameLayers.Layer(GameLayers.Player)))
        {
            return;
        }

        var step = dir * dt * speed;
        var controller = charController.Exists() && charController.Enabled ? charController : null;
        if (controller is not null)
        {
            // The second move presses the character down at a constant 10 units per second, 0.2
            // for a frame of 0.02 seconds, which the plain Translate below does not do.
            controller.Move(step);
            controller.Move(new Vector3(0f, Fall, 0f) * dt);
        }
        else
        {
            myTrans.Translate(step, inWorld: true);
        }
    }
}
