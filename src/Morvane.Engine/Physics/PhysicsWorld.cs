namespace Morvane.Engine.Physics;

/// <summary>
/// The colliders of one run. Colliders that stay put sit in a bounding-volume tree; those that moved lately sit in a
/// short list that queries walk. Each fixed step re-reads the transforms that changed (by their version), moves
/// colliders between the two, and then works out the trigger pairs.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    /// <summary>Fixed steps without movement after which a collider joins the tree.</summary>
    private const int QuietStepsToSettle = 25;

    private readonly Runtime runtime;
    private readonly List<Collider> colliders = [];
    private readonly List<Collider?> statics = [];
    private readonly List<Collider> movers = [];
    private readonly BoundsTree staticTree = new();
    private Vector3[] staticMins = [];
    private Vector3[] staticMaxs = [];
    private bool staticTreeDirty;
    private int staticHoles;
    private int nextId;
    private int syncedFrame = -1;

    private PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddSystem(FramePhase.FixedStep, this);
    }

    /// <summary>What <see cref="CharacterController.SimpleMove"/> falls with, in units per second squared.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>A controller's list of colliders near its move; moves run one at a time on the main thread.</summary>
    internal List<Collider> ControllerScratch { get; } = [];

    public static PhysicsWorld Of(Runtime runtime) => runtime.Local(static r => new PhysicsWorld(r));

    public static PhysicsWorld Current => Of(Runtime.Current);

    /// <summary>Re-reads every transform that changed since the last look, so that queries see it now.</summary>
    public void SyncTransforms() => Sync(fixedStep: false);

    void IFrameSystem.Run(Runtime runtime)
    {
        Sync(fixedStep: true);
        RunTriggers();
    }

    internal void Add(Collider c)
    {
        if (c.worldSlot >= 0)
        {
            return;
        }

        c.worldId = nextId++;
        c.worldSlot = colliders.Count;
        colliders.Add(c);
        c.RefreshShape();
        c.seenVersion = c.Transform.Version;
        c.hasMoved |= c is CharacterController;
        c.quietSteps = 0;
        AddMover(c);
    }

    internal void Remove(Collider c)
    {
        if (c.worldSlot < 0)
        {
            return;
        }

        var last = colliders[^1];
        colliders[c.worldSlot] = last;
        last.worldSlot = c.worldSlot;
        colliders.RemoveAt(colliders.Count - 1);
        c.worldSlot = -1;
        if (c.moverSlot >= 0)
        {
            RemoveMover(c);
        }

        if (c.staticSlot >= 0)
        {
            statics[c.staticSlot] = null;
            c.staticSlot = -1;
            staticHoles++;
        }
    }

    /// <summary>Brings one collider up to date with its transform and fields, as a controller does after it moves.</summary>
    internal void Refresh(Collider c)
    {
        var version = c.Transform.Version;
        if (version == c.seenVersion && !c.FieldsChanged())
        {
            return;
        }

        c.RefreshShape();
        c.hasMoved |= version != c.seenVersion;
        c.seenVersion = version;
        c.quietSteps = 0;
        if (c.staticSlot >= 0)
        {
            statics[c.staticSlot] = null;
            c.staticSlot = -1;
            staticHoles++;
            AddMover(c);
        }
    }

    /// <summary>Makes the next query look at the transforms again, after a system moved many objects at once.</summary>
    internal void Invalidate() => syncedFrame = -1;

    internal void EnsureSynced()
    {
        if (syncedFrame != runtime.Time.FrameCount)
        {
            Sync(fixedStep: false);
        }
    }

    private void Sync(bool fixedStep)
    {
        syncedFrame = runtime.Time.FrameCount;
        for (var i = 0; i < colliders.Count; i++)
        {
            Refresh(colliders[i]);
        }

        if (fixedStep)
        {
            for (var i = movers.Count - 1; i >= 0; i--)
            {
                var c = movers[i];
                if (++c.quietSteps >= QuietStepsToSettle)
                {
                    RemoveMover(c);
                    c.staticSlot = statics.Count;
                    statics.Add(c);
                    staticTreeDirty = true;
                }
            }
        }

        if (staticHoles > 8 && staticHoles * 4 > statics.Count)
        {
            CompactStatics();
        }

        if (staticTreeDirty)
        {
            RebuildStaticTree();
        }
    }

    private void AddMover(Collider c)
    {
        c.moverSlot = movers.Count;
        movers.Add(c);
    }

    private void RemoveMover(Collider c)
    {
        var last = movers[^1];
        movers[c.moverSlot] = last;
        last.moverSlot = c.moverSlot;
        movers.RemoveAt(movers.Count - 1);
        c.moverSlot = -1;
    }

    private void CompactStatics()
    {
        var k = 0;
        for (var i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c is not null)
            {
                c.staticSlot = k;
                statics[k++] = c;
            }
        }

        statics.RemoveRange(k, statics.Count - k);
        staticHoles = 0;
        staticTreeDirty = true;
    }

    private void RebuildStaticTree()
    {
        if (staticMins.Length < statics.Count)
        {
            staticMins = new Vector3[statics.Count * 2];
            staticMaxs = new Vector3[statics.Count * 2];
        }

        for (var i = 0; i < statics.Count; i++)
        {
            // A hole keeps its place with an empty box far away, so that slots stay valid until the next compaction.
            var b = statics[i]?.worldBounds ?? new Bounds(new Vector3(float.MaxValue / 4), Vector3.Zero);
            staticMins[i] = b.Min;
            staticMaxs[i] = b.Max;
        }

        staticTree.Build(staticMins.AsSpan(0, statics.Count), staticMaxs.AsSpan(0, statics.Count));
        staticTreeDirty = false;
    }
}
