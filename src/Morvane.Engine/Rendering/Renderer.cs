namespace Morvane.Engine.Rendering;

/// <summary>Something drawn: a mesh with its materials, one per sub-mesh.</summary>
public abstract class Renderer : Component
{
    public Mesh? Mesh;
    public Material[] SharedMaterials = [];
    private Material[]? own;

    /// <summary>Whether a camera saw it in the last frame drawn.</summary>
    public bool IsVisible { get; internal set; }

    public bool CastShadows = true;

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

    public Material? SharedMaterial => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;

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
    }

    protected override void OnCloned(Component source) => own = null;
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
}
