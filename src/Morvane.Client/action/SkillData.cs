namespace Morvane.Actions;

/// <summary>One row of the skill table: cool-down in whole seconds and the delays of its damage parts.</summary>
public struct SkillData
{
    public string? name;
    public int cdTime;
    public int magic_type;
    public float[]? delay_times;
    public int needLevel;
}

/// <summary>The skill table, filled once at start-up from the scripts' table.</summary>
public sealed class DataManager
{
    public readonly Dictionary<int, SkillData> skillDataDic = [];

    public static DataManager Instance => Runtime.Current.Local<DataManager>();

    /// <exception cref="ArgumentException">The id is already present.</exception>
    public void AddSkillData(int skillID, SkillData skillData) => skillDataDic.Add(skillID, skillData);

    /// <summary>A copy of the row, or an all-zero row for an unknown id.</summary>
    public SkillData GetSkillData(int skillID) => skillDataDic.TryGetValue(skillID, out var d) ? d : default;
}
