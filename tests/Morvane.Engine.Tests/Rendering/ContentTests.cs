/*
 * Checks the material that rendering works from: shaders read from source headers, layer masks,
 * generated meshes, materials and text geometry. Shaders enter either through the run's registry
 * or through the asset importer, and both ways end in a lookup by the name written in the header.
 * The mesh tests work on plain data, while the text test needs a glyph source, a camera and a
 * stepped frame before a mesh can be read. Its fake glyph source gives every character the same
 * size, so corner positions can be calculated by hand.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public sealed class ContentTests : IDisposable
{
    private readonly TestRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_shader_reads_its_name_tags_and_state_and_unknown_or_unreadable_shaders_say_so_once()
    {
        var registry = ShaderRegistry.Of(run.Runtime);
        var s = registry.AddSource("file", """
            //! name: Skelm/RimLight
            //! tag RenderType: Transparent
            //! queue: 3100
            //! blend: additive
            //! cull: off
            //! zwrite: off
            void main() {}
            """)!;
        Assert.Same(s, Shader.Find("Skelm/RimLight"));
        Assert.Equal(("Transparent", 3100, BlendMode.Additive, CullMode.Off, false), (s.GetTag("RenderType"), s.RenderQueue, s.Blend, s.Cull, s.ZWrite));
        // Without a name line in the header the shader falls back to the name its source was added
        // under.
        Assert.Equal("file", registry.AddSource("file", "void main() {}")!.Name);

        // A blend value that cannot be read yields null and one logged error. The missing name
        // below is resolved twice but logged once, which makes two errors in all.
        Assert.Null(registry.AddSource("bad", "//! blend: sideways\n"));
        // Resolve never leaves a caller without a shader here: an unknown name gives the
        // registry's shared error shader.
        Assert.Same(registry.Error, registry.Resolve("Nowhere/Shader"));
        Assert.Same(registry.Error, registry.Resolve("Nowhere/Shader"));
        Assert.Equal(2, run.Errors.Count());
        Assert.Contains(run.Errors, l => l.Text.Contains("'bad'", StringComparison.Ordinal));
        Assert.Contains(run.Errors, l => l.Text.Contains("'Nowhere/Shader'", StringComparison.Ordinal));
        foreach (var name in new[] { ShaderRegistry.LitShaderName, ShaderRegistry.DepthNormalsShaderName, "Morvane/Bloom Blur" })
        {
            Assert.NotNull(Shader.Find(name));
        }
    }

    [Fact]
    public void A_glsl_file_of_content_becomes_a_shader_found_by_the_name_it_gives()
    {
        var file = new AssetFile("shaders.unity3d", "shaders/rim.glsl", "rim", System.Text.Encoding.UTF8.GetBytes("//! name: Skelm/RimLight\n"));
        var imported = AssetImporters.Import(file, null!).Main;
        Assert.IsType<Shader>(imported);
        // Importing is enough to register the shader, under the name in its header and not under
        // the file's name, rim.
        Assert.Same(imported, Shader.Find("Skelm/RimLight"));
        Assert.Equal("shaders.unity3d", imported.BundleName);
    }

    [Fact]
    public void Masks_are_made_from_layer_names()
    {
        // Layer names are the program's, shared by every test: this one uses a layer of its own.
        Layers.Define(30, "Masks Test");
        Assert.Equal(30, LayerMask.NameToLayer("Masks Test"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nobody"));
        // An unknown name adds no bit to the mask, although NameToLayer answers -1 for it; using
        // -1 as a shift count would set a wrong bit.
        var mask = LayerMask.GetMask("Masks Test", "UI", "Nobody");
        Assert.Equal((1 << 30) | (1 << Layers.Ui), mask.Value);
        Assert.True(LayerMask.Everything.Without(Layers.Ui).Contains(30));
        Assert.False(LayerMask.Everything.Without(Layers.Ui).Contains(Layers.Ui));
        // Layer 40 lies past the 32 bits of an int, where a plain C# shift would wrap round to 8;
        // the answer has to be a plain false.
        Assert.False(mask.Contains(40));
    }

    [Fact]
    public void Made_meshes_wind_clockwise_seen_from_outside()
    {
        foreach (var mesh in new[] { Shapes.Box(new Vector3(1f, 2f, 3f)), Shapes.Plane(4f, 3) })
        {
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Positions[mesh.Indices[i]];
                var b = mesh.Positions[mesh.Indices[i + 1]];
                var c = mesh.Positions[mesh.Indices[i + 2]];
                // With X right, Y up and Z forward, this product points at a viewer who sees the
                // corners run clockwise. For a = (0,0,0), b = (0,1,0), c = (1,0,0) it is (0,0,-1),
                // towards a viewer looking along +Z. Its dot product with the stored normal must
                // therefore be positive.
                var facing = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(facing, mesh.Normals[mesh.Indices[i]]) > 0f, $"{mesh.Name} triangle {i / 3} faces inward");
            }
        }
    }

    [Fact]
    public void A_mesh_knows_its_bounds_even_when_its_maker_did_not_ask()
    {
        var mesh = new Mesh { Positions = [new(1, 2, 3), new(-1, 0, 5)] };
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1, 0, 3), new Vector3(1, 2, 5)), mesh.Bounds);
        // Writing an element in place does not go through the mesh, so MarkChanged has to follow,
        // or the bounds worked out above could be served again.
        mesh.Positions[0] = new Vector3(9, 9, 9);
        mesh.MarkChanged();
        Assert.Equal(new Vector3(9, 9, 9), mesh.Bounds.Max);
    }

    [Fact]
    public void A_renderer_copies_its_materials_for_itself_and_leaves_the_shared_ones_alone()
    {
        var shared = new Material(ShaderRegistry.LitShaderName) { Colour = Colour.Red };
        var a = Scenery.Box("a", Vector3.Zero, shared).GetComponent<MeshRenderer>()!;
        var b = Scenery.Box("b", Vector3.Zero, shared).GetComponent<MeshRenderer>()!;
        // Reading Material gives this renderer its own copy, and its SharedMaterial then returns
        // that copy too. Renderer b never reads Material and keeps the common one.
        a.Material!.Colour = Colour.Blue;
        a.Material.SetMatrix("ShadowMatrix", Matrix4x4.CreateScale(2f));
        Assert.Equal(Colour.Red, shared.Colour);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Colour.Blue, a.SharedMaterial!.Colour);
        // Copy has to carry matrices along with the colour and other settings.
        Assert.Equal(Matrix4x4.CreateScale(2f), a.Material.Copy().GetMatrix("ShadowMatrix"));
    }

    [Fact]
    public void Text_is_laid_out_from_its_anchor_in_the_fonts_glyphs()
    {
        Graphics.Of(run.Runtime).Glyphs = new BoxGlyphs();
        var text = new Entity("sign").AddComponent<TextMesh>();
        text.Text = "ab\nc";
        text.CharacterSize = 1f;
        text.Anchor = TextAnchor.UpperLeft;
        Scenery.Camera();
        run.Step();

        var mesh = text.Mesh!;
        // Three glyphs take six indices each, and the line break takes none. Corners come four to
        // a glyph, so positions 4 and 8 start the second and third glyph: one advance of 10 to the
        // right, and one line of 10 down.
        Assert.Equal(3 * 6, mesh.Indices.Length);
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.Positions[0]);
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.Positions[4]);
        Assert.Equal(new Vector3(0f, -10f, 0f), mesh.Positions[8]);

        text.Anchor = TextAnchor.MiddleCenter;
        run.Step();
        // The block is two advances wide and two lines high, 20 by 20, so centring it puts the
        // upper left corner at (-10, 10).
        Assert.Equal(new Vector3(-10f, 10f, 0f), text.Mesh!.Positions[0]);
    }

    private sealed class BoxGlyphs : IGlyphSource
    {
        public Texture Atlas { get; } = new(64, 64);

        public int BaseSize => 10;

        public float LineHeight => 10f;

        public int Version => 1;

        public void Require(string text)
        {
        }

        public bool TryGetGlyph(int codepoint, out Glyph glyph)
        {
            // The box is 8 wide but the advance is 10, so a layout that stepped by the box width
            // would fail the position checks.
            glyph = new Glyph(new Rect(0, 0, 8, 8), Vector2.Zero, 10f);
            return true;
        }
    }
}
