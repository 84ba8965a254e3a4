/*
 * Builds the Markdown reference that tells script authors how to use the exported API. The
 * hand-written rules are a constant, the export lists are strings made elsewhere, and Compose
 * joins the two into one document. Binding is only offered to callers: Compose does not add it, so
 * whoever wants the binding's own exports in the result must pass it as a section. There is no
 * shared mutable state, so the members can be used in any order. The rules are plain text that the
 * compiler cannot check, so a change in how values, errors or modules behave needs a matching edit
 * there.
 */
namespace Morvane.Lua;

/// <summary>The script reference (docs/scripting.md): the binding's rules, then each assembly's exports as written at build time.</summary>
public static class ScriptReference
{
    /// <summary>How values cross between the scripts and C#, in the reference's own words.</summary>
    public const string Conventions = """
        # Script reference

        Everything the client exports to the scripts lives under the global table `Morvane`. This file is written from
        the declarations in the code; a test keeps it true.

        ## Calling

        - A type's table is `Morvane.Type` (a nested type: `Morvane.Outer.Inner`). `Morvane.Type.New(...)` makes an
          object; static members sit on the type's table (`Morvane.Util.Log(text)`); instance members are called with a
          colon (`obj:Method(x)`) and properties read and written with a dot (`obj.Name = "x"`).
        - Overloads are chosen by the number and the kinds of the arguments; between two overloads that differ in an
          integer parameter, a number with a fraction goes to the one that takes a floating-point number there. Missing
          optional arguments take their defaults; `out` and `ref` parameters come back as extra results after the
          method's own.
        - Reading or setting a member that does not exist is an error.

        ## Values

        - Numbers: every C# number type is a Lua number. An integer parameter takes the number cut toward zero; a number
          outside the parameter's range is an error.
        - 64-bit integers (ids and uids): a Lua number up to 2^53 either way, an exact boxed `Int64` userdata beyond it.
          Both are accepted wherever a 64-bit integer is expected, and neither is ever rounded. Boxed values compare with
          `==`, `<` and `<=` and print with `tostring`; a boxed value is not usable as a table key.
        - Text is UTF-8. A byte array (`bytes` below) is a Lua string.
        - `Vector2`, `Vector3`, `Vector4` and `Quaternion` are tables `{x, y, z, w}`; `Colour` is `{r, g, b, a}`, alpha 1
          when missing. They are copies: changing the table changes nothing in C#.
        - Lists and arrays are sequence tables `{a, b, c}`, maps are tables; both are copies.
        - Enumerations are tables of numbers (`Morvane.Shade.Dark`); an enumeration parameter takes the number.
        - A Lua function goes where C# takes a callback; the same Lua function gives the same callback, so what a script
          adds it can remove again.
        - Any other C# object is a userdata: the same object is always the same userdata, and Lua's collector lets go of
          it. Value types (structs) are copied into their userdata.

        ## Absent objects

        `Morvane.Exists(value)` is the one test for presence: false for nil and for an engine object that has been
        destroyed, true otherwise. A destroyed object handed from C# arrives as nil; calling a member of a destroyed
        object that a script still holds raises an error.

        ## Errors

        A wrong argument, a call on a destroyed object or a C# exception raises a Lua error such as
        `Logic/Game.lua:12: Morvane.Counter:Add: argument 1 must be a number, not a string`; `pcall` catches it. A script
        error that reaches C# carries its traceback.

        ## Modules

        - `require "Logic.Game"` reads the script "Logic/Game" through the client's script source (the Lua bundles); no
          file is read from disk.
        - `bit`, `socket.core` and `mime.core` are the native modules of the machine.
        - `pb = require "pb"`: `pb.load(text[, name])` reads a .proto text (imports among loaded texts resolve);
          `pb.encode(type, table)` returns the message's bytes as a string; `pb.decode(type, bytes)` returns a table in
          which missing scalar fields hold their defaults, repeated and map fields are tables and missing messages nil.
          Enumeration fields decode to numbers and encode from a number or a name; 64-bit fields follow the rule above.

        ## Beats and tasks

        - `Morvane.UpdateBeat`, `Morvane.LateUpdateBeat` and `Morvane.FixedUpdateBeat` run their functions every frame,
          after every frame and in every fixed step: `Morvane.UpdateBeat:Add(fn[, self])` and `:Remove(fn[, self])`.
          The update beat passes the frame's scaled and unscaled seconds, the fixed beat the step's seconds, after `self`
          when one was given. An error in one function is logged and the others still run.
        - `Morvane.Task.Start(fn[, argument])` runs `fn` as a step-wise task of the engine and returns its handle; inside
          it `Morvane.Task.Wait(seconds)`, `Morvane.Task.WaitRealtime(seconds)`, `Morvane.Task.WaitFrame()` and
          `Morvane.Task.WaitEndOfFrame()` pause it. `Morvane.Task.Stop(handle)` ends it.

        ## Exports

        """;

    /// <summary>The exports of the binding itself and of the engine types.</summary>
    public static string Binding => LuaExports.Reference;

    /// <summary>The whole reference: the rules, then each section of exports in the order given.</summary>
    public static string Compose(params ReadOnlySpan<string> sections)
    {
        // The constant ends with a line break after its last heading, and that break follows the
        // line endings of the source file. Trimming it and appending two newlines puts exactly one
        // blank line between the Exports heading and the first section, however the literal
        // happens to end.
        var text = new System.Text.StringBuilder(Conventions.TrimEnd()).Append("\n\n");
        // Sections are neither sorted nor checked for duplicates: the caller's order is the order
        // in the document, and a section passed twice appears twice.
        foreach (var section in sections)
        {
            // Nothing is put between sections, so each must end with its own line break. "A\n" and
            // "B\n" give two lines, while "A" and "B" would run together as "AB". An empty or null
            // section adds nothing.
            text.Append(section);
        }

        // Whatever blank space the last section leaves is cut and replaced by a single newline, so
        // the document ends the same way whether that section closed with no line break or with
        // three. With no sections at all, the text ends in the Exports heading and one newline.
        return text.ToString().TrimEnd() + "\n";
    }
}
