using Morvane.Engine.Physics;

namespace Morvane.Engine.Tests.Physics;

/// <summary>Writes down every trigger notice its object gets, as "enter:name", "stay:name", "exit:name".</summary>
internal sealed class TriggerProbe : Component, ITriggerListener
{
    public List<string> Notices = [];

    public void OnTriggerEnter(Collider other) => Notices.Add("enter:" + other.Entity.Name);

    public void OnTriggerStay(Collider other) => Notices.Add("stay:" + other.Entity.Name);

    public void OnTriggerExit(Collider other) => Notices.Add("exit:" + other.Entity.Name);

    /// <summary>Enters and exits only.</summary>
    public string[] Changes() => [.. Notices.Where(static n => !n.StartsWith("stay:", StringComparison.Ordinal))];

    /// <summary>The notices with runs of stays folded into one, which is what a path through a volume should read as.</summary>
    public string[] Story()
    {
        var story = new List<string>();
        foreach (var n in Notices)
        {
            if (story.Count == 0 || story[^1] != n || !n.StartsWith("stay:", StringComparison.Ordinal))
            {
                story.Add(n);
            }
        }

        return [.. story];
    }
}
