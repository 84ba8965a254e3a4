/*
 * Turns one shader source into a linked OpenGL program and a description of its uniforms. Build
 * compiles the source twice, as vertex and as fragment stage, links the two and then lets
 * Introspect sort the active uniforms. Names beginning with u_ become the location fields that the
 * device sets; the others become MaterialUniform entries, each with its kind and the value it has
 * straight after linking. Gl.Load must have run first, and Delete releases the program.
 */
using System.Text;

namespace Morvane.Desktop.Drawing;

/// <summary>
/// Decides how a uniform is filled: KindOf picks the kind once after linking, and the device
/// switches on it for each material.
/// </summary>
internal enum UniformKind
{
    /// <summary>
    /// Also covers int uniforms; GlType tells the two apart when the value is sent.
    /// </summary>
    Float,
    /// <summary>
    /// Any other type that no case in KindOf claims, chiefly vec2, vec3 and vec4.
    /// </summary>
    Vector,
    Matrix,
    Texture,

    /// <summary>A "name_ST" vector: a texture's scale and offset.</summary>
    Placement,

    /// <summary>A "name_TexelSize" vector: 1 / width, 1 / height, width, height of a texture.</summary>
    TexelSize,
}

/// <summary>A uniform that a material fills by its name, with the value the program starts with.</summary>
internal sealed class MaterialUniform
{
    public required string Name;
    public required UniformKind Kind;
    public required int Location;
    public required int GlType;

    /// <summary>For textures: the unit it is bound to; for placements and texel sizes: the texture's name.</summary>
    public int Unit;
    /// <summary>
    /// The uniform's name without its suffix, for placements and texel sizes; empty for other
    /// kinds.
    /// </summary>
    public string TextureName = "";
    /// <summary>
    /// Read back from the linked program, so an initial value written in the GLSL is used when a
    /// material sets none.
    /// </summary>
    public Vector4 Default;
    public Matrix4x4 DefaultMatrix = Matrix4x4.Identity;
}

/// <summary>A linked GLSL program with the locations the device sets and the uniforms materials fill.</summary>
internal sealed unsafe class GpuProgram
{
    /// <summary>
    /// Zero once deleted, which is what lets Delete be called again without effect.
    /// </summary>
    public int Id;
    public bool Skinned;
    /// <summary>
    /// In all the location fields -1 means that the program has no such uniform, for instance
    /// because the compiler dropped it as unused.
    /// </summary>
    public int Model = -1;
    public int View = -1;
    public int Projection = -1;
    public int ViewProjection = -1;
    public int InverseViewProjection = -1;
    public int Projector = -1;
    public int CameraPosition = -1;
    public int CameraParams = -1;
    public int Time = -1;
    public int Screen = -1;
    public int LightDirection = -1;
    public int LightColour = -1;
    public int Ambient = -1;
    public int FogColour = -1;
    public int Fog = -1;
    public int Bones = -1;
    public readonly List<MaterialUniform> Uniforms = [];

    /// <summary>The view whose uniforms this program holds now, so a program is told of a view only once.</summary>
    public int ViewStamp = -1;

    /// <summary>Compiles and links; on failure gives none and the compiler's words.</summary>
    public static GpuProgram? Build(string source, bool skinned, out string error)
    {
        // Both stages come from the same source; the prelude is told which stage it is building
        // and whether the mesh is skinned.
        var vs = Compile(Gl.VertexShader, ShaderPrelude.Build(source, vertex: true, skinned), out error);
        if (vs == 0)
        {
            error = "vertex stage: " + error;
            return null;
        }

        var fs = Compile(Gl.FragmentShader, ShaderPrelude.Build(source, vertex: false, skinned), out error);
        if (fs == 0)
        {
            // The vertex shader has compiled by now and belongs to no program, so it would leak if
            // it were not deleted here.
            Gl.DeleteShader(vs);
            error = "fragment stage: " + error;
            return null;
        }

        var id = Gl.CreateProgram();
        Gl.AttachShader(id, vs);
        Gl.AttachShader(id, fs);
        Gl.LinkProgram(id);
        // Both are still attached, so GL keeps them until the program is deleted; after that
        // nothing else has to free them.
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
        int ok;
        Gl.GetProgramiv(id, Gl.LinkStatus, &ok);
        if (ok == 0)
        {
            error = "link: " + ReadLog(id, program: true);
            Gl.DeleteProgram(id);
            return null;
        }

        var p = new GpuProgram { Id = id, Skinned = skinned };
        p.Introspect();
        error = "";
        return p;
    }

    public void Delete()
    {
        if (Id != 0)
        {
            Gl.DeleteProgram(Id);
            Id = 0;
        }
    }

    private void Introspect()
    {
        // Uniform1i below writes to the program in use, so this one has to be made current before
        // its samplers can be given units.
        Gl.UseProgram(Id);
        int count;
        Gl.GetProgramiv(Id, Gl.ActiveUniforms, &count);
        // Room for names of up to 255 bytes and the closing zero; GL cuts longer ones short.
        var name = stackalloc byte[256];
        var unit = 0;
        for (var i = 0; i < count; i++)
        {
            int length, size, type;
            Gl.GetActiveUniform(Id, i, 256, &length, &size, &type, name);
            var text = Encoding.UTF8.GetString(name, length);
            // GL lists an array under its first element: "u_bones[0]" is cut to "u_bones" so that
            // Assign can match it.
            var bracket = text.IndexOf('[', StringComparison.Ordinal);
            if (bracket >= 0)
            {
                text = text[..bracket];
            }

            var location = Location(text);
            // An active uniform can lack a location, as members of a uniform block do; there is
            // nothing to set for those.
            if (location < 0)
            {
                continue;
            }

            if (text.StartsWith("u_", StringComparison.Ordinal))
            {
                Assign(text, location);
                continue;
            }

            var u = new MaterialUniform { Name = text, Location = location, GlType = type, Kind = KindOf(text, type) };
            switch (u.Kind)
            {
                case UniformKind.Texture:
                    // Units are handed out from 0 in the order GL lists the samplers. The program
                    // remembers them, so later only the textures need binding.
                    u.Unit = unit++;
                    Gl.Uniform1i(location, u.Unit);
                    break;
                case UniformKind.Matrix:
                    var m = Matrix4x4.Identity;
                    Gl.GetUniformfv(Id, location, (float*)&m);
                    u.DefaultMatrix = m;
                    break;
                default:
                    var v = Vector4.Zero;
                    // A shorter type fills only the first components and leaves the rest zero: a
                    // float of 0.5 gives (0.5, 0, 0, 0). An int arrives converted to float.
                    Gl.GetUniformfv(Id, location, (float*)&v);
                    u.Default = v;
                    // "wood_ST" loses 3 characters and "wood_TexelSize" loses 10; both give
                    // "wood".
                    u.TextureName = u.Kind switch
                    {
                        UniformKind.Placement => text[..^3],
                        UniformKind.TexelSize => text[..^10],
                        _ => "",
                    };
                    break;
            }

            Uniforms.Add(u);
        }
    }

    /// <summary>
    /// The type is tested before the name, so a float whose name ends in _ST is still a Float.
    /// </summary>
    private static UniformKind KindOf(string name, int type) => type switch
    {
        Gl.Sampler2D => UniformKind.Texture,
        Gl.FloatMat4 => UniformKind.Matrix,
        Gl.Float or Gl.Int => UniformKind.Float,
        _ when name.EndsWith("_ST", StringComparison.Ordinal) => UniformKind.Placement,
        _ when name.EndsWith("_TexelSize", StringComparison.Ordinal) => UniformKind.TexelSize,
        _ => UniformKind.Vector,
    };

    /// <summary>
    /// A u_ name that is not listed is dropped: it gets no field and no MaterialUniform, so it
    /// keeps its initial value.
    /// </summary>
    private void Assign(string name, int location)
    {
        switch (name)
        {
            case "u_model": Model = location; break;
            case "u_view": View = location; break;
            case "u_projection": Projection = location; break;
            case "u_viewProjection": ViewProjection = location; break;
            case "u_inverseViewProjection": InverseViewProjection = location; break;
            case "u_projector": Projector = location; break;
            case "u_cameraPosition": CameraPosition = location; break;
            case "u_cameraParams": CameraParams = location; break;
            case "u_time": Time = location; break;
            case "u_screen": Screen = location; break;
            case "u_lightDirection": LightDirection = location; break;
            case "u_lightColour": LightColour = location; break;
            case "u_ambient": Ambient = location; break;
            case "u_fogColour": FogColour = location; break;
            case "u_fog": Fog = location; break;
            case "u_bones": Bones = location; break;
        }
    }

    private int Location(string name)
    {
        // GL reads the name up to a zero byte, which a C# string does not bring with it.
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* b = bytes)
        {
            return Gl.GetUniformLocation(Id, b);
        }
    }

    /// <summary>
    /// Returns the shader's id, or 0 with the first line of the log in error. A failed shader is
    /// deleted here, so the caller has nothing to free.
    /// </summary>
    private static int Compile(int stage, string source, out string error)
    {
        var id = Gl.CreateShader(stage);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* b = bytes)
        {
            var text = b;
            // The length is in bytes of UTF-8, which can exceed the number of characters, and it
            // makes a closing zero needless.
            var length = bytes.Length;
            Gl.ShaderSource(id, 1, &text, &length);
        }

        Gl.CompileShader(id);
        int ok;
        Gl.GetShaderiv(id, Gl.CompileStatus, &ok);
        if (ok != 0)
        {
            error = "";
            return id;
        }

        error = ReadLog(id, program: false);
        Gl.DeleteShader(id);
        return 0;
    }

    private static string ReadLog(int id, bool program)
    {
        int length;
        if (program)
        {
            Gl.GetProgramiv(id, Gl.InfoLogLength, &length);
        }
        else
        {
            Gl.GetShaderiv(id, Gl.InfoLogLength, &length);
        }

        // The length includes the closing zero, so 1 means an empty log and 0 no log at all.
        if (length <= 1)
        {
            return "no message";
        }

        var buffer = new byte[length];
        fixed (byte* b = buffer)
        {
            int written;
            if (program)
            {
                Gl.GetProgramInfoLog(id, length, &written, b);
            }
            else
            {
                Gl.GetShaderInfoLog(id, length, &written, b);
            }

            // The first message is the one that names the fault; the rest follow from it.
            var text = Encoding.UTF8.GetString(b, Math.Max(0, written)).Trim();
            // With "0:4: bad type\n0:9: unknown name" only "0:4: bad type" is returned.
            var newline = text.IndexOf('\n', StringComparison.Ordinal);
            return newline > 0 ? text[..newline].Trim() : text;
        }
    }
}
