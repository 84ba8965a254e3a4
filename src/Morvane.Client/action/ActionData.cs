using Morvane.Core;
using Morvane.Engine.Audio;

namespace Morvane.Actions;

/// <summary>One action of a model: the state it plays, its skill, follow window, reach, fire records and windows.</summary>
public sealed class ActionData
{
    public string? aniClipDesc;
    public ushort skillID;
    public string? aniClipPath;
    public EnumType.AniStateType aniStateType;

    /// <summary>Normalized point from which a following action may start; negative keeps this one from starting.</summary>
    public float nextActionStartTime;
    public float attackDistance;
    public List<AcitonFireData> actionFireDatas = [];
    public CameraZoomData cameraZoomData;
    public MoveData moveData;

    /// <summary>The full state path, filled from the state table at run time.</summary>
    public string aniStateName = "";
    public StopAniData stopAniData;
}

/// <summary>One fire record; the clip event with firing index k uses the k-th.</summary>
public struct AcitonFireData
{
    // Content makes records through a constructor without arguments.
    public AcitonFireData()
    {
    }

    public string? subActionName;
    public EnumType.AniType aniType;
    public float actionFireTime;
    public CameraShakeData cameraShakeData;
    public EffectFireData effectData;
    public AudioData? audioData;
}

/// <summary>Displacement along the facing while the clip is between the two normalized times.</summary>
public struct MoveData
{
    // Content makes records through a constructor without arguments.
    public MoveData()
    {
    }

    public float moveSpeed;
    public float startTime;
    public float endTime;
    public bool ignoreCollider;
}

public struct CameraShakeData
{
    // Content makes records through a constructor without arguments.
    public CameraShakeData()
    {
    }

    public Vector3 shakeAmount;
    public Vector3 rotationAmount;
    public float distance;
    public float speed;
    public float fireTime;
}

/// <summary>Camera push-in, in seconds from the start of the action.</summary>
public struct CameraZoomData
{
    // Content makes records through a constructor without arguments.
    public CameraZoomData()
    {
    }

    public float startTime;
    public float stayTime;
    public float endTime;
    public int speed;
}

/// <summary>Animation freeze, in seconds from the start of the action.</summary>
public struct StopAniData
{
    // Content makes records through a constructor without arguments.
    public StopAniData()
    {
    }

    public float startTime;
    public float endTime;
}

public struct EffectFireData
{
    // Content makes records through a constructor without arguments.
    public EffectFireData()
    {
    }

    public float fireTime;
}

/// <summary>The sound of one fire record; a fire time of 0 means none.</summary>
public sealed class AudioData
{
    public string? audioClipPath;
    public AudioClip? audioClip;
    public float fireTime;
}

/// <summary>A model's action asset: its actions in authoring order.</summary>
public sealed class ActionAgent : Asset
{
    public List<ActionData> actionList = [];
}
