namespace Morvane.Engine.Device;

/// <summary>The run's quality level, an index into <see cref="Names"/>.</summary>
public sealed class Quality
{
    private static readonly string[] LevelNames = ["Low", "Medium", "High"];
    private int level = 1;

    /// <summary>The names of the levels, lowest first.</summary>
    public IReadOnlyList<string> Names => LevelNames;

    /// <summary>The current level; a value outside the range is clamped to it.</summary>
    public int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, LevelNames.Length - 1);
    }

    public string Name => LevelNames[level];
}
