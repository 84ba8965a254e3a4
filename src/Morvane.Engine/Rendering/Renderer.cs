namespace Morvane.Engine.Rendering;

/// <summary>Something drawn: a mesh with its materials, one per sub-mesh.</summary>
public abstract class Renderer : Component
{
    public Mesh? Mesh;
    public Material[] SharedMaterials = [];
    private Material[]? own;

    public bool CastShadows = true;

    /// <summary>Breaks ties among transparent objects at the same distance: higher draws later.</summary>
    public int SortingOrder;

    /// <summary>Whether a camera saw it in the last frame drawn.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The frame in which a camera last saw it.</summary>
    internal int SeenFrame { get; set; } = -1;

    internal int RegistryIndex { get; set; } = -1;

    /// <summary>The first material as this object's own copy, made on first use.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value is not null)
            {
                SharedMaterials = [value];
                own = null;
            }
        }
    }

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            SharedMaterials = value is null ? [] : [value];
            own = null;
        }
    }

    /// <summary>This object's own copies of its materials.</summary>
    public Material[] Materials
    {
        get
        {
            if (own is null || !ReferenceEquals(own, SharedMaterials))
            {
                own = new Material[SharedMaterials.Length];
                for (var i = 0; i < own.Length; i++)
                {
                    own[i] = SharedMaterials[i].Copy();
                }

                SharedMaterials = own;
            }

            return own;
        }

        set
        {
            SharedMaterials = value ?? [];
            own = null;
        }
    }

    /// <summary>The box round what it draws, in the world.</summary>
    public virtual Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transform(Transform.LocalToWorld);

    /// <summary>Where its mesh is placed for <paramref name="camera"/>; a billboard turns to face it.</summary>
    public virtual Matrix4x4 WorldMatrixFor(Camera camera) => Transform.LocalToWorld;

    /// <summary>Runs once a frame before the cameras cull, for renderers that build their mesh themselves.</summary>
    public virtual void PrepareForDrawing()
    {
    }

    protected sealed override void OnEnable()
    {
        Graphics.Of(Runtime).AddRenderer(this);
        OnRendererEnable();
    }

    protected sealed override void OnDisable()
    {
        Graphics.Of(Runtime).RemoveRenderer(this);
        OnRendererDisable();
    }

    protected virtual void OnRendererEnable()
    {
    }

    protected virtual void OnRendererDisable()
    {
    }

    protected override void OnCloned(Component source)
    {
        own = null;
        IsVisible = false;
        SeenFrame = -1;
        RegistryIndex = -1;
    }
}

/// <summary>A mesh drawn where its object is.</summary>
public sealed class MeshRenderer : Renderer
{
}

/// <summary>A mesh bent by bones: joint i of the mesh follows <see cref="Bones"/>[i].</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Transform[] Bones = [];
    public Transform? RootBone;

    /// <summary>How much the bounds grow round the bind pose, for limbs that reach out while animated.</summary>
    public float BoundsMargin = 0.5f;

    public override Bounds Bounds
    {
        get
        {
            if (Mesh is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var b = Mesh.Bounds.Transform(Transform.LocalToWorld);
            return b with { Extents = b.Extents * (1f + BoundsMargin) };
        }
    }

    /// <summary>Mesh space to world for each joint: the joint's bind pose, then where its bone is now.</summary>
    public void GetSkinMatrices(Span<Matrix4x4> into)
    {
        var poses = Mesh?.BindPoses ?? [];
        for (var i = 0; i < into.Length; i++)
        {
            var bone = i < Bones.Length ? Bones[i] : null;
            var world = bone.Exists() ? bone.LocalToWorld : Transform.LocalToWorld;
            into[i] = i < poses.Length ? poses[i] * world : world;
        }
    }
}
