namespace Morvane.Actions;

/// <summary>The tags that sort characters into sides.</summary>
public static class GameTags
{
    public const string Friend = "Friend";
    public const string Enmity = "Enmity";
    public const string Untagged = Entity.Untagged;
}
