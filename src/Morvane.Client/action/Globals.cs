/*
 * Holds the animator state paths and the changeable game-wide settings that the action code shares
 * through Instance. Each path joins a state machine name and a state name; controllers pass them
 * to Play and IsName, so they must match the animator graph letter by letter. The other fields are
 * plain shared state: a write sends no notice, and readers see it the next time they look.
 * searchRadius is worked out from curSceneType on each read, so it follows a scene change by
 * itself.
 */
using Morvane.Core;

namespace Morvane.Actions;

/// <summary>State paths of the animator graphs and the game-wide switches, speeds and distances; one per run.</summary>
public sealed class Globals
{
    /// <summary>
    /// Looked up in the current runtime on each access, so the values belong to that runtime and
    /// not to the process.
    /// </summary>
    public static Globals Instance => Runtime.Current.Local<Globals>();

    public readonly string idle = "Base Layer.Idle";
    public readonly string idle02 = "Base Layer.Idle02";
    public readonly string idle03 = "Base Layer.Idle03";
    public readonly string idle_other = "Base Layer.Idle_other";
    public readonly string run = "Base Layer.Run";
    public readonly string rush = "Base Layer.Rush";
    public readonly string dazuo = "Base Layer.Dazuo";
    public readonly string dead = "Base Layer.Dead";
    public readonly string collect = "Base Layer.Collect";
    public readonly string jump = "Base Layer.Jump";
    public readonly string ride_idle = "Ride_Machine.Ride_idle";
    public readonly string ride_run = "Ride_Machine.Ride_run";
    public readonly string attack01 = "Combo_Machine.Attack01";
    public readonly string attack02 = "Combo_Machine.Attack02";
    public readonly string attack03 = "Combo_Machine.Attack03";
    public readonly string attack04 = "Combo_Machine.Attack04";
    public readonly string skill00 = "Skill_Machine.Skill00";
    public readonly string skill01 = "Skill_Machine.Skill01";
    public readonly string skill02 = "Skill_Machine.Skill02";
    public readonly string skill03 = "Skill_Machine.Skill03";
    public readonly string skill04 = "Skill_Machine.Skill04";
    public readonly string skill05 = "Skill_Machine.Skill05";
    public readonly string skill06 = "Skill_Machine.Skill06";
    public readonly string skill07 = "Skill_Machine.Skill07";
    public readonly string skill08 = "Skill_Machine.Skill08";
    public readonly string skill09 = "Skill_Machine.Skill09";
    public readonly string skill10 = "Skill_Machine.Skill10";
    public readonly string hit = "Hit_Machine.Hit";
    public readonly string hit_fukong = "Hit_Machine.Hit_Fukong";
    public readonly string hit_up = "Hit_Machine.Hit_Up";

    /// <summary>
    /// Decides searchRadius: FBScene gives 100, while None and other unlisted scenes give 10.
    /// </summary>
    public EnumType.SceneType curSceneType = EnumType.SceneType.None;
    public EnumType.PKType pkType = EnumType.PKType.PEACE;
    public bool bInBattleState;
    public bool bInPkState;
    public float playerMoveSpeed = 5f;
    public float monsterMoveSpeed = 3f;
    /// <summary>
    /// A task move asks for the mount at this distance or more: with 2, a target 2.0 away is ridden
    /// to and one 1.9 away is not.
    /// </summary>
    public float rideDistance = 2f;
    public float npcStopDistance = 1.5f;
    public float targetDistance = 10f;
    public int playerLevel = 1;
    public bool bCanPlaySoundEffect = true;
    public bool bHideAllUI;
    /// <summary>
    /// The move controller clears this before it broadcasts E_InterruptTrans, so one setting leads
    /// to one broadcast.
    /// </summary>
    public bool bInterruptTrans;
    public bool bLockCamera = true;
    public bool bShowPkList;
    public bool bSelectPlayerFirst = true;
    public string? AppName;

    /// <summary>How far the target search looks: dungeon-like scenes are searched wide.</summary>
    public float searchRadius => curSceneType switch
    {
        EnumType.SceneType.FBScene or EnumType.SceneType.TianJieTa or EnumType.SceneType.MoneyScene
            or EnumType.SceneType.ExpScene or EnumType.SceneType.LingChiScene or EnumType.SceneType.ShuangXiuScene => 100f,
        _ => 10f,
    };
}
