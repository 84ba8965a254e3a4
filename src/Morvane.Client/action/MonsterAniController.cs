/*
 * Plays a monster's attack and revival when messages report them, and moves its body during the
 * dead clip. The two handlers registered in AddEvent also receive reports about other objects, so
 * each first compares ids and drops what isn't its own. Position and facing are written to the
 * parent transform, while clips play on the model itself. UpdateMoveData depends only on the
 * current animator state, not on a message.
 */
using Morvane.Core;

namespace Morvane.Actions;

/// <summary>A monster's controller: replays reported attacks, revives, and lets a dead monster drift away.</summary>
public sealed class MonsterAniController : AnimatorController
{
    private const float DriftSpeed = 7f;
    private const float RiseSpeed = 5f;

    protected override void OnDestroy() => base.OnDestroy();

    protected override void AddEvent()
    {
        Messenger.AddListener<E_ObjectAttackData>(EventName.E_ReceiveObjectAttack, OnReceiveObjectAttack);
        Messenger.AddListener<long, long>(EventName.E_RebornObject, OnRebornObject);
    }

    protected override void RemoveEvent()
    {
        Messenger.RemoveListener<E_ObjectAttackData>(EventName.E_ReceiveObjectAttack, OnReceiveObjectAttack);
        Messenger.RemoveListener<long, long>(EventName.E_RebornObject, OnRebornObject);
    }

    private void OnReceiveObjectAttack(E_ObjectAttackData data)
    {
        if (data.uid != uid || data.objectType != (sbyte)objectType)
        {
            return;
        }

        if (Transform.Parent is { } root)
        {
            root.Position = new Vector3(data.posX, data.posY, data.posZ);
            root.EulerAngles = new Vector3(0f, data.angle, 0f);
        }

        // The parent now carries the reported facing, so any turn left on the model itself would
        // add to it.
        Transform.LocalRotation = Quaternion.Identity;
        PlayState(G.attack01);
        if (objectType is EnumType.ObjectType.JY_MONSTER or EnumType.ObjectType.BOSS && effectManager is not null)
        {
            effectManager.Spawn(EnumType.AniStateType.Attack01, 1, data.skillID);
        }
    }

    private void OnRebornObject(long id, long hp)
    {
        if (id != uid)
        {
            return;
        }

        // Movement is allowed again even when the animator isn't ready; only the parameter reset
        // and the idle clip depend on that check.
        bCanMove = true;
        if (AnimatorReady)
        {
            animator!.SetInteger(ActionParameter, 0);
            PlayState(G.idle);
        }
    }

    /// <summary>A dead monster drifts backward, rising through the first half of its death clip and sinking after.</summary>
    public override void UpdateMoveData()
    {
        if (!curAniState.IsName(G.dead) || Transform.Parent is not { } root)
        {
            return;
        }

        var dt = Runtime.Time.DeltaTime;
        root.Translate(Vector3.Normalize(-root.Forward) * dt * DriftSpeed, inWorld: true);
        // With a frame of 0.02 s the body moves 0.14 back and 0.1 up until normalized time 0.5,
        // then 0.1 down per frame.
        var rise = curAniState.NormalizedTime <= 0.5f ? RiseSpeed : -RiseSpeed;
        root.Translate(new Vector3(0f, rise, 0f) * dt, inWorld: true);
    }
}
