/*
 * Holds a display object's children in stacking order, moves them between parents and finds the
 * one under a touch. Unsorted children (SortingOrder 0) come first, and the sorted ones follow in
 * ascending order. Adding and removing change the list first, then call ParentChanged on the
 * child, which moves and activates its engine object, and then ChildrenChanged; pure reordering
 * skips ParentChanged. Controllers and transitions are plain lists searched by name.
 */
using Morvane.Ui.Transitions;

namespace Morvane.Ui.Display;

/// <summary>A display object that holds others: named children, controllers and transitions.</summary>
public partial class UiComponent : UiObject
{
    private readonly List<UiObject> children = [];
    private readonly List<UiController> controllers = [];
    private readonly List<UiTransition> transitions = [];
    /// <summary>
    /// Number of children with a non-zero SortingOrder. They form the tail of the list, which
    /// starts at children.Count - sortingChildCount, so a list change that misses this count
    /// misplaces later inserts.
    /// </summary>
    private int sortingChildCount;

    public IReadOnlyList<UiObject> Children => children;

    public int NumChildren => children.Count;

    public IReadOnlyList<UiController> Controllers => controllers;

    public IReadOnlyList<UiTransition> Transitions => transitions;

    /// <summary>Whether touches on its empty parts stop here; off lets them through to what lies below.</summary>
    public bool Opaque { get; set; }

    /// <summary>Children are cut off at this component's edges.</summary>
    public bool ClipContent { get; set; }

    /// <summary>
    /// Lets the drawing reorder the pictures inside this component when they do not overlap, so that those on one
    /// texture go out in one batch.
    /// </summary>
    public bool ChildBatching { get; set; }

    public UiObject AddChild(UiObject child) => AddChildAt(child, children.Count);

    public UiObject AddChildAt(UiObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        ObjectDisposedException.ThrowIf(child.IsDisposed, child);
        // A cycle would make walks up the Parent chain, such as IsInside and OnStage, run forever,
        // so the object itself and its ancestors are refused.
        if (child == this || (child is UiComponent c && IsInside(c)))
        {
            throw new InvalidOperationException($"{child} cannot hold its own parent.");
        }

        if (child.Parent == this)
        {
            SetChildIndex(child, index);
            return child;
        }

        // Leaving goes through the old parent's RemoveChild so that its sorting count and
        // ChildrenChanged stay in step.
        child.Parent?.RemoveChild(child);
        index = Math.Clamp(index, 0, children.Count);
        if (child.SortingOrder != 0)
        {
            sortingChildCount++;
            index = SortingInsertIndex(child);
        }
        else if (sortingChildCount > 0 && index > children.Count - sortingChildCount)
        {
            // Keeps an unsorted child out of the sorted tail: with 5 children, 2 of them sorted,
            // index 5 becomes 3.
            index = children.Count - sortingChildCount;
        }

        children.Insert(index, child);
        child.ParentChanged(this);
        ChildrenChanged();
        return child;
    }

    public UiObject? RemoveChild(UiObject child, bool dispose = false)
    {
        var index = children.IndexOf(child);
        return index < 0 ? null : RemoveChildAt(index, dispose);
    }

    public UiObject RemoveChildAt(int index, bool dispose = false)
    {
        var child = children[index];
        children.RemoveAt(index);
        if (child.SortingOrder != 0)
        {
            sortingChildCount--;
        }

        // Clears Parent before Dispose runs, so that Dispose does not call RemoveChild a second
        // time.
        child.ParentChanged(null);
        ChildrenChanged();
        if (dispose)
        {
            child.Dispose();
        }

        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            RemoveChildAt(i, dispose);
        }
    }

    public UiObject GetChildAt(int index) => children[index];

    /// <summary>The first child with that name, or none.</summary>
    public UiObject? GetChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Null also when the first child of that name is of another type; later namesakes are not
    /// tried.
    /// </summary>
    public T? GetChild<T>(string name)
        where T : UiObject => GetChild(name) as T;

    /// <summary>A descendant by names joined with '.', such as "world.txtNum".</summary>
    public UiObject? GetChildByPath(string path)
    {
        UiObject? current = this;
        foreach (var part in path.Split('.'))
        {
            // A missing name, or a child that is no component while names still follow, ends the
            // search with null.
            current = (current as UiComponent)?.GetChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    public void SetChildIndex(UiObject child, int index)
    {
        var old = children.IndexOf(child);
        if (old < 0)
        {
            throw new ArgumentException($"{child} is not a child of {this}.", nameof(child));
        }

        if (child.SortingOrder != 0)
        {
            return;
        }

        // Last index an unsorted child may take: 5 children with 2 sorted give 2. The child is
        // taken out before it is inserted, so index is its final position.
        var limit = children.Count - sortingChildCount - 1;
        index = Math.Clamp(index, 0, Math.Max(0, limit));
        if (index == old)
        {
            return;
        }

        children.RemoveAt(old);
        children.Insert(index, child);
        ChildrenChanged();
    }

    public UiController? GetController(string name) => controllers.Find(c => c.Name == name);

    public void AddController(UiController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.Owner = this;
        controllers.Add(controller);
    }

    public UiTransition? GetTransition(string name) => transitions.Find(t => t.Name == name);

    public void AddTransition(UiTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        transitions.Add(transition);
    }

    /// <summary>
    /// The SortingOrder setter calls this with the new order already stored, so oldOrder alone
    /// tells whether the child was counted in the tail.
    /// </summary>
    internal void SortingOrderChanged(UiObject child, int oldOrder)
    {
        var index = children.IndexOf(child);
        if (index < 0)
        {
            return;
        }

        children.RemoveAt(index);
        if (oldOrder != 0)
        {
            sortingChildCount--;
        }

        if (child.SortingOrder != 0)
        {
            sortingChildCount++;
            children.Insert(SortingInsertIndex(child), child);
        }
        else
        {
            children.Insert(children.Count - sortingChildCount, child);
        }

        ChildrenChanged();
    }

    /// <summary>
    /// Used while the engine destroys the child's engine object: only the list and the count are
    /// mended, with no ParentChanged or ChildrenChanged.
    /// </summary>
    internal void ForgetChild(UiObject child)
    {
        if (children.Remove(child) && child.SortingOrder != 0)
        {
            sortingChildCount--;
        }
    }

    protected internal override UiObject? HitTest(Vector2 stagePoint)
    {
        if (!Touchable || !InternalVisible || !Entity.ActiveSelf)
        {
            return null;
        }

        var inside = ContainsLocal(GlobalToLocal(stagePoint));
        if (ClipContent && !inside)
        {
            return null;
        }

        // Later children lie on top, so the last is asked first. Without ClipContent, children
        // beyond this component's edges can be hit too.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = children[i].HitTest(stagePoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return Opaque && inside ? this : null;
    }

    /// <summary>Called after a child was added, removed or moved in the order.</summary>
    protected virtual void ChildrenChanged()
    {
    }

    /// <summary>
    /// Emptying the list here means that ForgetChild finds nothing when each child ends later, so
    /// the count stays at zero.
    /// </summary>
    protected override void OnDispose()
    {
        foreach (var transition in transitions)
        {
            transition.Stop(setToComplete: false);
        }

        // The children end with this object's engine object, each through its own link.
        children.Clear();
        sortingChildCount = 0;
    }

    /// <summary>
    /// Stops before the first child with a higher order, so equal orders keep the order of adding:
    /// order 1 put into 0, 0, 1, 3 lands at index 3.
    /// </summary>
    private int SortingInsertIndex(UiObject child)
    {
        var i = 0;
        for (; i < children.Count; i++)
        {
            if (children[i].SortingOrder > child.SortingOrder)
            {
                break;
            }
        }

        return i;
    }

    private bool IsInside(UiComponent other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }
}
