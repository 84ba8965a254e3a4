/*
 * Puts the main player on a map and folds later show-data changes into the stored values.
 * EnterScene makes every check before its first manager call, so a rejected message leaves the
 * managers and the stored show data as they were. It then records the player and either stays in
 * the running scene or broadcasts a scene change. Show data goes through Merge, whose per-player
 * store is also fed when other players come into view.
 */
using Morvane.Core;
using Morvane.Net.Scene;
using Morvane.Services;

namespace Morvane.Net;

public sealed partial class DataProcess
{
    private const string EnterSceneMessage = "enter-scene message";

    /// <summary>Records the map and the main player, then switches in place or starts the scene change.</summary>
    private void EnterScene(SCEnterScene m)
    {
        var sceneID = m.mapId;
        var scenes = Scenes;
        // Without a scene manager the map cannot be checked, and the message is still carried out.
        if (scenes is not null && !scenes.HasMap(sceneID))
        {
            Abandon(EnterSceneMessage, "map " + sceneID + " has no row in mapData");
            return;
        }

        if (m.playerData is not { } player)
        {
            Abandon(EnterSceneMessage, "no player data");
            return;
        }

        if (!TryPosition(m.pos, EnterSceneMessage, out var position) || !Finite(player.angle, EnterSceneMessage, "an angle") || !FiniteBuffs(player.buffList))
        {
            return;
        }

        if (player.playerShowData is null)
        {
            Abandon(EnterSceneMessage, "the player has no show data");
            return;
        }

        scenes?.AddSceneID(sceneID);
        var objects = Objects;
        objects?.SetMainPlayerPos(position);
        objects?.SetMainPlayerAngle(player.angle);
        objects?.SetMainPlayerMainData(player.uid, unchecked((byte)player.sex), unchecked((byte)player.job), player.name ?? "", player.level);
        // With no object manager the argument is not evaluated either, so the block is not merged
        // and the stored show data stays unchanged.
        objects?.SetMainPlayerShowData(Merge(player.playerShowData));
        if (player.buffList.Count > 0)
        {
            objects?.SetMainPlayerBuffData(BuffList(player.buffList));
        }

        if (scenes is not null && scenes.IsAddScene(sceneID))
        {
            objects?.HideObjectInAddScene();
            LuaHelper.GetSpawnerManager()?.HideObjectInAddScene();
            ScriptCall.Run(OnSceneEndNotLoadFunc);
        }
        else
        {
            var hook = DownLoadPackageMgr.Instance;
            // The broadcast is handed over as a callback, so the scene change waits until DownLoad
            // invokes it; without the hook it goes out at once.
            if (hook.Exists())
            {
                hook.DownLoad(sceneID, () => Messenger.Broadcast(EventName.E_ChangeScene, sceneID));
            }
            else
            {
                Messenger.Broadcast(EventName.E_ChangeScene, sceneID);
            }
        }

        Util.LogWarning("进入场景 sceneID: " + sceneID);
    }

    private void PlayerDataChanged(SCPlayerDataChanged m)
    {
        if (m.playerData is not { } block)
        {
            Abandon("player-data message", "no show data");
            return;
        }

        Messenger.Broadcast(EventName.E_ReceivePlayerDataUpdate, Merge(block));
    }

    /// <summary>Folds a block into that player's own last values, and keeps the result as them.</summary>
    private E_PlayerShowData Merge(ScenePlayerShowData block)
    {
        // For a uid seen for the first time, last is the type's default value and the block is
        // merged onto that.
        playerShowData.TryGetValue(block.uid, out var last);
        var merged = PlayerShowDataUpdate(last, block);
        playerShowData[block.uid] = merged;
        return merged;
    }

    /// <summary>What the dispatcher last merged for the player, if anything.</summary>
    public bool TryGetShowData(long uid, out E_PlayerShowData data) => playerShowData.TryGetValue(uid, out data);
}
