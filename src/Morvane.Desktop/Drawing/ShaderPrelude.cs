/*
 * Assembles the GLSL source of one shader stage from fixed text blocks and a body the caller
 * passes in. Build puts the version and defines first, then the uniforms both stages share, then
 * the vertex or fragment block, and the body last, so the body can use helpers such as
 * worldPosition or fogged without declaring them. It only joins strings and keeps no state.
 */
namespace Morvane.Desktop.Drawing;

/// <summary>
/// What stands before every shader stage: the GLSL version, the stage's define, and the inputs, uniforms and
/// helpers that shaders in content rely on. Matrices reach GLSL column-major, so <c>m * v</c> applies them.
/// </summary>
internal static class ShaderPrelude
{
    /// <summary>Joints a skinned mesh may have; more draw in the bind pose.</summary>
    public const int MaxBones = 128;

    /// <summary>
    /// The layout qualifiers in Vertex repeat these numbers as literals, so both must change
    /// together.
    /// </summary>
    public const int PositionLocation = 0;
    public const int UvLocation = 1;
    public const int NormalLocation = 2;
    public const int ColourLocation = 3;
    public const int JointsLocation = 4;
    public const int WeightsLocation = 5;

    private const string Common = """
        uniform mat4 u_model;
        uniform mat4 u_view;
        uniform mat4 u_projection;
        uniform mat4 u_viewProjection;
        uniform mat4 u_projector;
        uniform vec3 u_cameraPosition;
        uniform vec4 u_cameraParams;
        uniform vec4 u_time;
        uniform vec4 u_screen;
        uniform vec3 u_lightDirection;
        uniform vec3 u_lightColour;
        uniform vec3 u_ambient;
        uniform vec4 u_fogColour;
        uniform vec4 u_fog;

        """;

    /// <summary>
    /// The skinned objectToWorld does not read u_model, so the bone matrices must take vertices all
    /// the way to world space. Weights are used as given and should sum to 1.
    /// </summary>
    private const string Vertex = """
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec2 a_uv;
        layout(location = 2) in vec3 a_normal;
        layout(location = 3) in vec4 a_colour;
        layout(location = 4) in vec4 a_joints;
        layout(location = 5) in vec4 a_weights;
        #ifdef SKINNED
        uniform mat4 u_bones[MAX_BONES];
        mat4 objectToWorld() {
            return u_bones[int(a_joints.x)] * a_weights.x + u_bones[int(a_joints.y)] * a_weights.y
                 + u_bones[int(a_joints.z)] * a_weights.z + u_bones[int(a_joints.w)] * a_weights.w;
        }
        #else
        mat4 objectToWorld() { return u_model; }
        #endif
        vec4 worldPosition() { return objectToWorld() * vec4(a_position, 1.0); }
        vec3 worldNormal() { return normalize(mat3(objectToWorld()) * a_normal); }

        """;

    /// <summary>
    /// u_fog.w picks the fog: below 0.5 none, below 1.5 linear from x to y, below 2.5 exponential
    /// with density z, else squared exponential. Linear with x 10, y 50 and distance 20 gives f =
    /// 30 / 40, keeping 0.75 of the colour.
    /// </summary>
    private const string Fragment = """
        out vec4 fragColour;
        vec3 lit(vec3 albedo, vec3 normal) {
            return albedo * (u_ambient + u_lightColour * max(dot(normal, u_lightDirection), 0.0));
        }
        vec3 fogged(vec3 colour, vec3 worldPos) {
            if (u_fog.w < 0.5) return colour;
            float d = distance(worldPos, u_cameraPosition);
            float f = u_fog.w < 1.5 ? clamp((u_fog.y - d) / max(u_fog.y - u_fog.x, 0.0001), 0.0, 1.0)
                    : u_fog.w < 2.5 ? exp(-u_fog.z * d) : exp(-(u_fog.z * d) * (u_fog.z * d));
            return mix(u_fogColour.rgb, colour, f);
        }

        """;

    public static string Build(string body, bool vertex, bool skinned)
    {
        var head = vertex ? "#version 330\n#define VERTEX\n" : "#version 330\n#define FRAGMENT\n";
        if (skinned)
        {
            head += "#define SKINNED\n";
        }

        // MAX_BONES must precede Vertex, where it sizes u_bones. The #line directive makes
        // compiler messages count from the body's own first line.
        return head + $"#define MAX_BONES {MaxBones}\n" + Common + (vertex ? Vertex : Fragment) + "#line 1\n" + body;
    }
}
