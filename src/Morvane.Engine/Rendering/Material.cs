/*
 * Keeps a shader name, a draw queue and separate tables of floats, vectors, textures, texture
 * placements and matrices, keyed by case-sensitive name. The Set methods end in a write to one
 * table entry and a step of Version, while the Get methods give a default for a name that was
 * never set. Colours share the vector table, and the two shortcut properties go through the same
 * named accessors.
 */
namespace Morvane.Engine.Rendering;

/// <summary>
/// A shader by name with named properties. Renderers share materials; a per-object copy is made on demand
/// (<see cref="Renderer.Material"/>), so that changing one object's colour leaves the others alone.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTexture = "_MainTex";
    public const string MainColour = "_Color";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector2 Offset, Vector2 Scale)> placements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> matrices = new(StringComparer.Ordinal);

    public Material(string shader) => Shader = shader;

    /// <summary>
    /// The chained constructor leaves the queue at 2000, so the shader's own queue is applied after
    /// it.
    /// </summary>
    public Material(Shader shader)
        : this(shader.Name) => RenderQueue = shader.RenderQueue;

    /// <summary>The shader's name, as found in content.</summary>
    public string Shader { get; set; }

    /// <summary>Drawing order: opaque below 2500, transparent from 3000, sorted back to front.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>
    /// A queue of 2999 still counts as not transparent; 3000 is the first that does.
    /// </summary>
    public bool IsTransparent => RenderQueue >= 3000;

    /// <summary>
    /// Goes up by one on each Set call, even when the value is equal; assigning Shader or
    /// RenderQueue leaves it alone.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>
    /// A live view of the table, not a snapshot: later sets show through it, and adding a name
    /// while enumerating it throws.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    public IReadOnlyDictionary<string, Matrix4x4> Matrices => matrices;

    /// <summary>Where each texture sits: offset and scale by texture name; unset ones are (0, 0) and (1, 1).</summary>
    public IReadOnlyDictionary<string, (Vector2 Offset, Vector2 Scale)> Placements => placements;

    public Colour Colour
    {
        get => GetColour(MainColour);
        set => SetColour(MainColour, value);
    }

    public Texture? Texture
    {
        get => GetTexture(MainTexture);
        set => SetTexture(MainTexture, value);
    }

    public Matrix4x4 GetMatrix(string name) => matrices.GetValueOrDefault(name, Matrix4x4.Identity);

    public void SetMatrix(string name, Matrix4x4 value)
    {
        matrices[name] = value;
        Version++;
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        Version++;
    }

    /// <summary>
    /// An unset name reads as white here, but as all zeros through GetVector.
    /// </summary>
    public Colour GetColour(string name) =>
        vectors.TryGetValue(name, out var v) ? new Colour(v.X, v.Y, v.Z, v.W) : Colour.White;

    public void SetColour(string name, Colour value) => SetVector(name, value.ToVector4());

    /// <summary>
    /// Null means either never set or set to null; in the second case the name stays listed in
    /// Textures.
    /// </summary>
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => placements.TryGetValue(name, out var p) ? p.Offset : Vector2.Zero;

    public Vector2 GetTextureScale(string name) => placements.TryGetValue(name, out var p) ? p.Scale : Vector2.One;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        // Offset and scale are stored as one pair, so the other half is read back first: offset
        // (0.5, 0) on an unset name stores scale (1, 1).
        placements[name] = (offset, GetTextureScale(name));
        Version++;
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        placements[name] = (GetTextureOffset(name), scale);
        Version++;
    }

    /// <summary>
    /// The tables are filled directly, so the copy's Version starts at 0. Textures are shared by
    /// reference, not duplicated.
    /// </summary>
    public Material Copy()
    {
        var m = new Material(Shader) { Name = Name, RenderQueue = RenderQueue };
        foreach (var (k, v) in floats)
        {
            m.floats[k] = v;
        }

        foreach (var (k, v) in vectors)
        {
            m.vectors[k] = v;
        }

        foreach (var (k, v) in textures)
        {
            m.textures[k] = v;
        }

        foreach (var (k, v) in placements)
        {
            m.placements[k] = v;
        }

        foreach (var (k, v) in matrices)
        {
            m.matrices[k] = v;
        }

        return m;
    }
}
