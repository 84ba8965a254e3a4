namespace Morvane.Engine.Rendering;

/// <summary>
/// A soft dark disc under its object: a projector straight down from above it, falling on what lies below
/// (the ground), not on the object's own layer.
/// </summary>
public sealed class BlobShadow : Component, ILateUpdatable
{
    public const string NodeName = "Blob Shadow";

    public float Radius = 0.6f;

    /// <summary>How far above the object's feet the projector sits.</summary>
    public float Height = 2f;

    /// <summary>How far below the projector the disc still falls.</summary>
    public float Reach = 4f;

    /// <summary>0 leaves the ground as it is; 1 makes the centre black.</summary>
    public float Strength = 0.55f;
    public LayerMask IgnoreLayers = LayerMask.Nothing;

    private Entity? node;
    private Projector? projector;

    public Projector? Projector => projector;

    public void LateUpdate() => Place();

    protected override void OnEnable()
    {
        if (!node.Exists())
        {
            node = new Entity(NodeName) { Layer = Entity.Layer };
            node.Transform.SetParent(Transform, worldPositionStays: false);
            projector = node.AddComponent<Projector>();
        }

        node.SetActive(true);
        projector ??= node.GetComponent<Projector>();
        Place();
    }

    protected override void OnDisable()
    {
        if (node.Exists() && !node.IsDestroyed)
        {
            node.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (node.Exists())
        {
            Destroy(node);
        }
    }

    private void Place()
    {
        if (!projector.Exists())
        {
            return;
        }

        var p = projector;
        p.Orthographic = true;
        p.OrthographicSize = Radius;
        p.AspectRatio = 1f;
        p.NearClipPlane = 0.01f;
        p.FarClipPlane = Height + Reach;
        p.IgnoreLayers = IgnoreLayers.With(Entity.Layer);
        p.Material ??= new Material(ShaderRegistry.BlobShadowShaderName) { Name = "blob shadow", RenderQueue = 2500 };
        p.Material.SetFloat("_Strength", Strength);
        var t = p.Transform;
        t.Position = Transform.Position + (Vector3.UnitY * Height);
        t.Rotation = Angles.FromEuler(90f, 0f, 0f);
    }
}
