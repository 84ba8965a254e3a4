namespace Morvane.Engine.Rendering;

/// <summary>A picture cut from a texture: a rectangle in pixels (from the top left), its pivot and its size in the world.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    public Rect Rect { get; }

    /// <summary>The point the sprite turns about and stands on, 0 to 1 from its bottom left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
}

/// <summary>A sprite on a flat quad in the object's xy plane, or turned to face the camera.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Colour Colour = Colour.White;
    public bool Billboard;
    public bool FlipX;
    public bool FlipY;

    private Sprite? built;
    private Colour builtColour;
    private bool builtFlipX;
    private bool builtFlipY;
    private Material? material;
    private Mesh? ownMesh;

    public override Matrix4x4 WorldMatrixFor(Camera camera) => Billboard ? BillboardMatrix(Transform, camera) : Transform.LocalToWorld;

    /// <summary>The object's place and scale, turned as the camera is, so that its xy plane faces the camera.</summary>
    public static Matrix4x4 BillboardMatrix(Transform transform, Camera camera) =>
        Matrix4x4.CreateScale(transform.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) *
        Matrix4x4.CreateTranslation(transform.Position);

    public override void PrepareForDrawing()
    {
        if (Sprite == built && Colour == builtColour && FlipX == builtFlipX && FlipY == builtFlipY)
        {
            return;
        }

        (built, builtColour, builtFlipX, builtFlipY) = (Sprite, Colour, FlipX, FlipY);

        // The quad is this renderer's own, so the old one goes with its device copy.
        if (ownMesh.Exists())
        {
            EngineObject.DestroyImmediate(ownMesh);
        }

        if (Sprite is null)
        {
            Mesh = ownMesh = null;
            return;
        }

        Mesh = ownMesh = Quad(Sprite, Colour, FlipX, FlipY);
        material ??= new Material(ShaderRegistry.SpriteShaderName) { Name = "sprite", RenderQueue = 3000 };
        material.Texture = Sprite.Texture;
        if (SharedMaterials.Length == 0)
        {
            SharedMaterials = [material];
        }
        else if (SharedMaterials[0] == material)
        {
            material.Texture = Sprite.Texture;
        }
    }

    public static Mesh Quad(Sprite sprite, Colour colour, bool flipX = false, bool flipY = false)
    {
        var w = sprite.Rect.Width / sprite.PixelsPerUnit;
        var h = sprite.Rect.Height / sprite.PixelsPerUnit;
        var x0 = -sprite.Pivot.X * w;
        var y0 = -sprite.Pivot.Y * h;
        var t = sprite.Texture;
        float u0 = sprite.Rect.X / t.Width, u1 = sprite.Rect.XMax / t.Width;
        float v1 = 1f - (sprite.Rect.Y / t.Height), v0 = 1f - (sprite.Rect.YMax / t.Height);
        if (flipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (flipY)
        {
            (v0, v1) = (v1, v0);
        }

        var c = colour.ToVector4();
        var mesh = new Mesh
        {
            Name = sprite.Name,
            Positions = [new(x0, y0, 0), new(x0, y0 + h, 0), new(x0 + w, y0 + h, 0), new(x0 + w, y0, 0)],
            Uvs = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Colours = [c, c, c, c],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The mesh it built is its own, and goes with it, device copy and all.</summary>
    protected override void OnDestroy()
    {
        if (ownMesh.Exists())
        {
            DestroyImmediate(ownMesh);
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        built = null;
        material = null;
        Mesh = ownMesh = null;
        SharedMaterials = [];
    }
}
