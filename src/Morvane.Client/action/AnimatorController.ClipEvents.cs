/*
 * Answers the events that animation clips raise while they play. OnClipEvent picks a handler by
 * name, and the handler uses Decode to split its integer argument into an action from actionList
 * and a 1-based fire index. Shake and sound then read that action's fire record, while effects
 * pass the state, index and skill to the spawner. Arguments that name no known action are ignored.
 */
using Morvane.Engine.Audio;
using Morvane.Engine.Rendering;

namespace Morvane.Actions;

public partial class AnimatorController
{
    /// <summary>
    /// Taken from the method names, so renaming a handler also changes the event name that clips
    /// must carry.
    /// </summary>
    public const string CameraShakeEvent = nameof(OnCameraShakeEvent);
    public const string AudioEvent = nameof(OnAudioEvent);
    public const string EffectEvent = nameof(OnEffectEvent);

    private const int FireIndexUnit = 10000;
    private const int StateCodeUnit = 100;
    private const int ShakeCount = 2;

    /// <summary>The clips call the three events by name.</summary>
    public void OnClipEvent(string function, int argument)
    {
        switch (function)
        {
            case CameraShakeEvent:
                OnCameraShakeEvent(argument);
                break;
            case AudioEvent:
                OnAudioEvent(argument);
                break;
            case EffectEvent:
                OnEffectEvent(argument);
                break;
        }
    }

    /// <summary>The action and 1-based fire index that a clip-event argument names: index × 10000 + state code.</summary>
    protected (ActionData? Action, int FireIndex) Decode(int type)
    {
        // For 20007 the index is 2 and the code is 7. The hundreds and thousands digits are
        // dropped, so 20107 gives the same pair. The first action with that state wins.
        var index = type / FireIndexUnit;
        var code = type % FireIndexUnit % StateCodeUnit;
        foreach (var a in actionList)
        {
            if ((int)a.aniStateType == code)
            {
                return (a, index);
            }
        }

        return (null, index);
    }

    /// <summary>
    /// Indexes start at 1, so an argument below 10000 decodes to index 0 and is turned away here;
    /// callers subtract 1 to reach the list.
    /// </summary>
    private static bool HasFire(ActionData action, int index) => index >= 1 && index <= action.actionFireDatas.Count;

    public virtual void OnCameraShakeEvent(int type)
    {
        var (action, index) = Decode(type);
        if (action is null || !HasFire(action, index))
        {
            return;
        }

        cameraShake ??= Camera.Main?.GetComponent<CameraShake>();
        if (!cameraShake.Exists())
        {
            return;
        }

        var d = action.actionFireDatas[index - 1].cameraShakeData;
        cameraShake.Shake(ShakeCount, d.shakeAmount, d.rotationAmount, d.distance, d.speed, 0f, 0f, true);
    }

    public void OnAudioEvent(int type)
    {
        // Sound plays unless the stored setting is 0; a missing setting counts as 1.
        if (StoredInt(soundKey, 1) == 0)
        {
            return;
        }

        var (action, index) = Decode(type);
        if (action is null || !HasFire(action, index))
        {
            return;
        }

        var fire = action.actionFireDatas[index - 1];
        if (fire.audioData is not { } audio || audio.fireTime == 0f)
        {
            return;
        }

        if (audio.audioClip is null)
        {
            Log.Warning(action.aniClipPath + " " + fire.subActionName + " audioClip is null");
            return;
        }

        // Without a main camera the clip is played at the world origin.
        var at = Camera.Main is { } main ? main.Transform.Position : Vector3.Zero;
        AudioSource.PlayClipAtPoint(audio.audioClip, at, StoredFloat(soundVolumeKey, 1f));
    }

    public void OnEffectEvent(int type)
    {
        // Effects are on unless the setting is 1. Arguments from -9999 to 9999 divide to index 0
        // and so name no fire record.
        if (StoredInt(noEffectKey, 0) == 1 || type is >= -9999 and <= 9999)
        {
            return;
        }

        var (action, index) = Decode(type);
        if (action is null)
        {
            return;
        }

        // The field is an interface, so a null check alone misses a spawner that was destroyed but
        // is still referenced. The search tries the model's own entity first, then its parent.
        if (effectManager is null || (effectManager is EngineObject o && !o.Exists()))
        {
            effectManager = GetComponent<IEffectSpawner>() ?? myTrans?.Entity.GetComponent<IEffectSpawner>();
        }

        effectManager?.Spawn(action.aniStateType, index, action.skillID);
    }
}
