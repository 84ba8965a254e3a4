/*
 * Holds OpenGL constants and a table of native function pointers that the drawing code calls
 * directly. Load fills the whole table through Get, which reads each address out of a variable
 * exported by the raylib library. Until Load has run the pointers are null, and raylib must have
 * created its context before that, since it fills those variables then. RlglExtra stands apart: it
 * binds two raylib functions by ordinary import and does not depend on Load.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Morvane.Desktop.Drawing;

/// <summary>
/// The few OpenGL calls that Rlgl does not offer (32-bit indices, front-face winding, uniforms by array,
/// program introspection, compiler logs), taken from the loader raylib already filled, so they reach the
/// same context without a second GL library.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The constants carry the values fixed by the OpenGL standard, typed as int to match the
    /// pointer signatures below.
    /// </summary>
    public const int Triangles = 0x0004;
    /// <summary>
    /// The index type passed to DrawElements: four bytes an index, which is why byte offsets are
    /// the start index times sizeof(int).
    /// </summary>
    public const int UnsignedInt = 0x1405;
    public const int Float = 0x1406;
    /// <summary>
    /// The FloatVec, FloatMat4 and Sampler2D values, with Float and Int, are also what
    /// GetActiveUniform reports as a uniform's type; GpuProgram sorts and sets uniforms by them.
    /// </summary>
    public const int FloatVec2 = 0x8B50;
    public const int FloatVec3 = 0x8B51;
    public const int FloatVec4 = 0x8B52;
    public const int Int = 0x1404;
    public const int FloatMat4 = 0x8B5C;
    public const int Sampler2D = 0x8B5E;
    public const int Cw = 0x0900;
    public const int Ccw = 0x0901;
    public const int Lequal = 0x0203;
    public const int Always = 0x0207;
    public const int Less = 0x0201;
    public const int PolygonOffsetFill = 0x8037;
    public const int ScissorTest = 0x0C11;
    public const int DepthTest = 0x0B71;
    public const int CullFace = 0x0B44;
    public const int Back = 0x0405;
    public const int Front = 0x0404;
    /// <summary>
    /// The buffer bits are flags and may be joined with |, so one Clear can wipe colour and depth
    /// together.
    /// </summary>
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    public const int VertexShader = 0x8B31;
    public const int FragmentShader = 0x8B30;
    public const int CompileStatus = 0x8B81;
    public const int LinkStatus = 0x8B82;
    /// <summary>
    /// The length asked for with this counts the closing zero byte, so a log of length 1 is empty.
    /// </summary>
    public const int InfoLogLength = 0x8B84;
    public const int ActiveUniforms = 0x8B86;
    public const int Rgba = 0x1908;
    public const int UnsignedByte = 0x1401;
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Repeat = 0x2901;
    public const int ClampToEdge = 0x812F;
    public const int PackAlignment = 0x0D05;

    /// <summary>
    /// Mode, index count, index type, then a byte offset into the index buffer of the bound vertex
    /// array. The offset is passed as a pointer but is not an address.
    /// </summary>
    public static delegate* unmanaged<int, int, int, void*, void> DrawElements;
    public static delegate* unmanaged<int, void> FrontFace;
    public static delegate* unmanaged<int, void> DepthFunc;
    /// <summary>
    /// Factor, then units. Negative values pull the drawn surface towards the viewer in the depth
    /// test.
    /// </summary>
    public static delegate* unmanaged<float, float, void> PolygonOffset;
    public static delegate* unmanaged<int, void> Enable;
    public static delegate* unmanaged<int, void> Disable;
    /// <summary>
    /// Has a longer name than its GL function because CullFace is already the constant that Enable
    /// and Disable take.
    /// </summary>
    public static delegate* unmanaged<int, void> CullFaceMode;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    /// <summary>
    /// GL booleans are single bytes: 0 is false and 1 is true.
    /// </summary>
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<int, void> Clear;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    /// <summary>
    /// X, y, width, height, format, type and destination. The destination must have room for every
    /// row, with the padding that PackAlignment asks for.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels;
    public static delegate* unmanaged<int, int, void> PixelStorei;
    public static delegate* unmanaged<int, int, void> BindFramebuffer;
    /// <summary>
    /// Four source corners, four destination corners, the buffer bits and the filter. The corners
    /// are x0, y0, x1, y1, not a position and a size.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public static delegate* unmanaged<int, void> UseProgram;
    /// <summary>
    /// This and the other Uniform setters write to the program in use, not to one named in the
    /// call, so UseProgram has to come first. They ignore location -1.
    /// </summary>
    public static delegate* unmanaged<int, int, void> Uniform1i;
    public static delegate* unmanaged<int, float, void> Uniform1f;
    /// <summary>
    /// The second argument counts vectors, not floats: one vec4 is 1, though four floats are read.
    /// The same holds for the vec3, vec2 and matrix forms.
    /// </summary>
    public static delegate* unmanaged<int, int, float*, void> Uniform4fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform3fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform2fv;
    /// <summary>
    /// The third argument asks for a transpose; 0 uploads the sixteen floats in the order they lie
    /// in memory.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    /// <summary>
    /// The name must end in a zero byte. The result is -1 when the linked program has no such
    /// active uniform.
    /// </summary>
    public static delegate* unmanaged<int, byte*, int> GetUniformLocation;
    /// <summary>
    /// Program, index and name buffer size go in; name length, array size, type and the name itself
    /// come out. The name length leaves out the closing zero.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int*, int*, int*, byte*, void> GetActiveUniform;
    public static delegate* unmanaged<int, int, int*, void> GetProgramiv;
    public static delegate* unmanaged<int, int, float*, void> GetUniformfv;
    public static delegate* unmanaged<int, int> CreateShader;
    /// <summary>
    /// Takes a number of strings with their pointers and lengths. Given a length, a string needs no
    /// closing zero.
    /// </summary>
    public static delegate* unmanaged<int, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged<int, void> CompileShader;
    public static delegate* unmanaged<int, int, int*, void> GetShaderiv;
    public static delegate* unmanaged<int, int, int*, byte*, void> GetShaderInfoLog;
    /// <summary>
    /// A shader still attached to a program is only marked here, and goes when the program does.
    /// </summary>
    public static delegate* unmanaged<int, void> DeleteShader;
    public static delegate* unmanaged<int> CreateProgram;
    public static delegate* unmanaged<int, int, void> AttachShader;
    public static delegate* unmanaged<int, void> LinkProgram;
    public static delegate* unmanaged<int, int, int*, byte*, void> GetProgramInfoLog;
    public static delegate* unmanaged<int, void> DeleteProgram;
    public static delegate* unmanaged<int, void> BindVertexArray;
    public static delegate* unmanaged<int, int, void> BindTexture;
    /// <summary>
    /// Takes the constant for a texture unit, not its bare number: unit 0 is 0x84C0 and the others
    /// count up from it.
    /// </summary>
    public static delegate* unmanaged<int, void> ActiveTexture;

    /// <summary>Reads the pointers; each new window loads its context's anew.</summary>
    public static void Load()
    {
        // Resolves the library as the binding's own assembly would, so that the handle is for the
        // raylib that made the context; another copy would have empty pointers.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory);
        DrawElements = (delegate* unmanaged<int, int, int, void*, void>)Get(lib, "DrawElements");
        FrontFace = (delegate* unmanaged<int, void>)Get(lib, "FrontFace");
        DepthFunc = (delegate* unmanaged<int, void>)Get(lib, "DepthFunc");
        PolygonOffset = (delegate* unmanaged<float, float, void>)Get(lib, "PolygonOffset");
        Enable = (delegate* unmanaged<int, void>)Get(lib, "Enable");
        Disable = (delegate* unmanaged<int, void>)Get(lib, "Disable");
        // The export is looked up under GL's own name, not the field's.
        CullFaceMode = (delegate* unmanaged<int, void>)Get(lib, "CullFace");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)Get(lib, "Scissor");
        DepthMask = (delegate* unmanaged<byte, void>)Get(lib, "DepthMask");
        Clear = (delegate* unmanaged<int, void>)Get(lib, "Clear");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)Get(lib, "ClearColor");
        ReadPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Get(lib, "ReadPixels");
        PixelStorei = (delegate* unmanaged<int, int, void>)Get(lib, "PixelStorei");
        BindFramebuffer = (delegate* unmanaged<int, int, void>)Get(lib, "BindFramebuffer");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get(lib, "BlitFramebuffer");
        UseProgram = (delegate* unmanaged<int, void>)Get(lib, "UseProgram");
        Uniform1i = (delegate* unmanaged<int, int, void>)Get(lib, "Uniform1i");
        Uniform1f = (delegate* unmanaged<int, float, void>)Get(lib, "Uniform1f");
        Uniform4fv = (delegate* unmanaged<int, int, float*, void>)Get(lib, "Uniform4fv");
        Uniform3fv = (delegate* unmanaged<int, int, float*, void>)Get(lib, "Uniform3fv");
        Uniform2fv = (delegate* unmanaged<int, int, float*, void>)Get(lib, "Uniform2fv");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get(lib, "UniformMatrix4fv");
        GetUniformLocation = (delegate* unmanaged<int, byte*, int>)Get(lib, "GetUniformLocation");
        GetActiveUniform = (delegate* unmanaged<int, int, int, int*, int*, int*, byte*, void>)Get(lib, "GetActiveUniform");
        GetProgramiv = (delegate* unmanaged<int, int, int*, void>)Get(lib, "GetProgramiv");
        GetUniformfv = (delegate* unmanaged<int, int, float*, void>)Get(lib, "GetUniformfv");
        CreateShader = (delegate* unmanaged<int, int>)Get(lib, "CreateShader");
        ShaderSource = (delegate* unmanaged<int, int, byte**, int*, void>)Get(lib, "ShaderSource");
        CompileShader = (delegate* unmanaged<int, void>)Get(lib, "CompileShader");
        GetShaderiv = (delegate* unmanaged<int, int, int*, void>)Get(lib, "GetShaderiv");
        GetShaderInfoLog = (delegate* unmanaged<int, int, int*, byte*, void>)Get(lib, "GetShaderInfoLog");
        DeleteShader = (delegate* unmanaged<int, void>)Get(lib, "DeleteShader");
        CreateProgram = (delegate* unmanaged<int>)Get(lib, "CreateProgram");
        AttachShader = (delegate* unmanaged<int, int, void>)Get(lib, "AttachShader");
        LinkProgram = (delegate* unmanaged<int, void>)Get(lib, "LinkProgram");
        GetProgramInfoLog = (delegate* unmanaged<int, int, int*, byte*, void>)Get(lib, "GetProgramInfoLog");
        DeleteProgram = (delegate* unmanaged<int, void>)Get(lib, "DeleteProgram");
        BindVertexArray = (delegate* unmanaged<int, void>)Get(lib, "BindVertexArray");
        BindTexture = (delegate* unmanaged<int, int, void>)Get(lib, "BindTexture");
        ActiveTexture = (delegate* unmanaged<int, void>)Get(lib, "ActiveTexture");
    }

    /// <summary>
    /// Looks up one GL function by its name without the gl prefix, and throws instead of returning
    /// null, so a lack shows up in Load and not as a crash in some later draw.
    /// </summary>
    private static nint Get(nint lib, string name)
    {
        // The export is a variable that holds the function's address, so it is read through once:
        // "Clear" finds glad_glClear, and the value stored there is the pointer to call.
        var pointer = *(nint*)NativeLibrary.GetExport(lib, "glad_gl" + name);
        return pointer != 0 ? pointer : throw new InvalidOperationException($"OpenGL has no gl{name}; version 3.3 is needed.");
    }
}

/// <summary>Rlgl calls that the binding leaves out.</summary>
internal static partial class RlglExtra
{
    /// <summary>
    /// Deletes the vertex array alone; the buffers it refers to have to be unloaded one by one.
    /// </summary>
    [LibraryImport("raylib", EntryPoint = "rlUnloadVertexArray")]
    public static partial void UnloadVertexArray(uint vaoId);

    [LibraryImport("raylib", EntryPoint = "rlUnloadVertexBuffer")]
    public static partial void UnloadVertexBuffer(uint vboId);
}
