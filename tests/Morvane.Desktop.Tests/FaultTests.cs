/*
 * Puts one faulty object before the camera in a fresh window and judges the result by its pixels
 * and by the errors the run has logged. The theory sends three faults through the same scene,
 * swapping only the shader or the mesh and noting the name the error must carry. The texture test
 * instead captures before and after the loss within one run and expects no error at all.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Desktop.Tests;

/// <summary>Bad content draws something visible and says what it is, once, and the frames go on.</summary>
[Collection(WindowCollection.Name)]
public sealed class FaultTests
{
    public static TheoryData<string> Faults => ["shader that does not build", "shader that is not there", "broken mesh"];

    [WindowTheory]
    [MemberData(nameof(Faults))]
    public void Bad_content_gives_one_line_naming_it_and_a_magenta_fallback(string fault)
    {
        using var w = new WindowRun();
        // Added in all three cases though only the first draws with it. As exactly one error is
        // allowed below, the other two also show that an unused broken source reports nothing.
        ShaderRegistry.Of(w.Runtime).AddSource("broken.glsl", """
            //! name: Test/Broken
            #ifdef VERTEX
            void main() { gl_Position = undefinedThing * worldPosition(); }
            #endif
            #ifdef FRAGMENT
            void main() { fragColour = vec4(1.0); }
            #endif
            """);
        var mesh = Shapes.Box(Vector3.One);
        var shader = ShaderRegistry.UnlitShaderName;
        var name = "";
        switch (fault)
        {
            case "shader that does not build":
                (shader, name) = ("Test/Broken", "Test/Broken");
                break;
            case "shader that is not there":
                (shader, name) = ("Test/Nowhere", "Test/Nowhere");
                break;
            default:
                mesh.Name = "bent";
                // Points one corner at a vertex the box does not have; the shader stays the
                // working unlit one, so the mesh is the only fault.
                mesh.Indices[7] = 999;
                name = "bent";
                break;
        }

        WindowRun.Place("thing", mesh, new Material(shader), Vector3.Zero);
        WindowRun.Look(new Vector3(0f, 1f, -4f), Vector3.Zero);
        // Three frames, so that an error repeated on each frame would break the single-line check
        // below.
        var shot = w.Capture("fault-" + fault.Replace(' ', '-'), frames: 3);

        Assert.True(shot.Count(Pixels.IsMagenta) > 500, "no magenta stands in for the faulty object");
        var lines = w.Run.Errors.Where(l => l.Text.Contains($"'{name}'", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        // With exactly one line naming the fault, this also rules out any error about something
        // else.
        Assert.Equal(lines.Length, w.Run.Errors.Count());
    }

    [WindowFact]
    public void A_texture_that_is_gone_draws_as_plain_white()
    {
        using var w = new WindowRun();
        var texture = Texture.Solid(4, 4, Colour.Red);
        var material = WindowRun.Unlit(Colour.White);
        material.Texture = texture;
        WindowRun.Place("thing", Shapes.Box(new Vector3(2f)), material, Vector3.Zero);
        WindowRun.Look(new Vector3(0f, 0f, -4f), Vector3.Zero);
        // Shows that this pixel takes its colour from the texture, so the white found later comes
        // from its loss.
        Assert.True(Pixels.IsRed(w.Capture("texture-there")[320, 180]));

        EngineObject.DestroyImmediate(texture);
        var c = w.Capture("texture-gone")[320, 180];
        Assert.True(c is { R: > 240, G: > 240, B: > 240 }, $"{c}");
        Assert.Empty(w.Run.Errors);
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Display.Unavailable is worked out once and kept, so the first attribute to ask may start the
    /// display server and later ones reuse the answer.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (Display.Unavailable is { } why)
        {
            Skip = why;
        }
    }
}
