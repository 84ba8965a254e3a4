namespace Morvane.Ui.Display;

/// <summary>How an object follows another one (its parent or a sibling) when that one changes.</summary>
public enum RelationType
{
    /// <summary>The width changes by as much as the target's.</summary>
    Width,

    /// <summary>The height changes by as much as the target's.</summary>
    Height,

    /// <summary>Width and height both follow.</summary>
    Size,

    /// <summary>Keeps its distance to the target's left edge.</summary>
    Left,

    /// <summary>Keeps its distance to the target's right edge.</summary>
    Right,

    /// <summary>Keeps its distance to the target's horizontal centre.</summary>
    Center,

    Top,
    Bottom,

    /// <summary>Keeps its distance to the target's vertical centre.</summary>
    Middle,
}

internal sealed class RelationLink(UiObject owner, UiObject target)
{
    public UiObject Owner { get; } = owner;

    public UiObject Target { get; } = target;

    public List<RelationType> Types { get; } = [];
}

/// <summary>The relations an object keeps to its targets; changes of a target move or size the object by the same amount.</summary>
internal sealed class Relations(UiObject owner)
{
    private readonly List<RelationLink> links = [];

    public void Add(UiObject target, RelationType type)
    {
        var link = links.Find(l => l.Target == target);
        if (link is null)
        {
            link = new RelationLink(owner, target);
            links.Add(link);
            (target.Dependents ??= []).Add(link);
        }

        if (!link.Types.Contains(type))
        {
            link.Types.Add(type);
        }
    }

    public void Remove(UiObject target, RelationType type)
    {
        var link = links.Find(l => l.Target == target);
        if (link is null)
        {
            return;
        }

        link.Types.Remove(type);
        if (link.Types.Count == 0)
        {
            links.Remove(link);
            target.Dependents?.Remove(link);
        }
    }

    public void ClearAll()
    {
        foreach (var link in links)
        {
            link.Target.Dependents?.Remove(link);
        }

        links.Clear();
    }

    public static void DropDependents(UiObject target)
    {
        if (target.Dependents is not { Count: > 0 } deps)
        {
            return;
        }

        foreach (var link in deps.ToArray())
        {
            link.Owner.OwnRelations?.Forget(link);
        }

        deps.Clear();
    }

    public static void TargetResized(UiObject target, float dw, float dh)
    {
        if (target.Dependents is not { Count: > 0 } deps)
        {
            return;
        }

        // A copy: following may add or drop relations.
        foreach (var link in deps.ToArray())
        {
            Follow(link, dw, dh, 0f, 0f);
        }
    }

    public static void TargetMoved(UiObject target, float dx, float dy)
    {
        if (target.Dependents is not { Count: > 0 } deps)
        {
            return;
        }

        foreach (var link in deps.ToArray())
        {
            // Children move with their parent anyway.
            if (link.Owner.Parent != target)
            {
                Follow(link, 0f, 0f, dx, dy);
            }
        }
    }

    private void Forget(RelationLink link) => links.Remove(link);

    private static void Follow(RelationLink link, float dw, float dh, float dx, float dy)
    {
        var o = link.Owner;
        if (o.IsDisposed)
        {
            return;
        }

        float moveX = 0f, moveY = 0f, growW = 0f, growH = 0f;
        foreach (var type in link.Types)
        {
            switch (type)
            {
                case RelationType.Width:
                    growW += dw;
                    break;
                case RelationType.Height:
                    growH += dh;
                    break;
                case RelationType.Size:
                    growW += dw;
                    growH += dh;
                    break;
                case RelationType.Left:
                    moveX += dx;
                    break;
                case RelationType.Right:
                    moveX += dx + dw;
                    break;
                case RelationType.Center:
                    moveX += dx + (dw / 2f);
                    break;
                case RelationType.Top:
                    moveY += dy;
                    break;
                case RelationType.Bottom:
                    moveY += dy + dh;
                    break;
                case RelationType.Middle:
                    moveY += dy + (dh / 2f);
                    break;
            }
        }

        if (growW != 0f || growH != 0f)
        {
            o.SetSize(o.Width + growW, o.Height + growH);
        }

        if (moveX != 0f || moveY != 0f)
        {
            o.SetXY(o.X + moveX, o.Y + moveY);
        }
    }
}
