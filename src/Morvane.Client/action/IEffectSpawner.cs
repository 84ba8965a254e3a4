using Morvane.Core;

namespace Morvane.Actions;

/// <summary>Spawns the effect of an action's fire record; the effect spawners of world and preview models.</summary>
public interface IEffectSpawner
{
    void Spawn(EnumType.AniStateType aniStateType, int fireIndex, ushort skillID);
}
