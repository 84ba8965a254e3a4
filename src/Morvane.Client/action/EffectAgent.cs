using Morvane.Core;

namespace Morvane.Actions;

/// <summary>A model's effect set: for each action state, the effects its clip events show.</summary>
public sealed class EffectAgent : Asset
{
    public List<EffectData> effectList = [];
}

/// <summary>The effects of one action state; position k answers firing index k + 1.</summary>
public sealed class EffectData
{
    public string? effectName;
    public EnumType.AniStateType aniStateType;
    public List<EffectSubData?> effectSubData = [];
}

/// <summary>One effect: its template, lifetime and whether it stays on the character.</summary>
public sealed class EffectSubData
{
    public string? subEffectName;
    public string? effectPath;
    public Template? effectObj;
    public float deadTime = 2f;
    public bool bLinkTaget;
    public Vector3 offsetPos;
    public bool bDesPosEffect;
    public bool bLinkEquip;
}
