/*
 * Holds the GLSL source of the built-in shaders as constants, gathered in one array. Each program
 * opens with "//!" lines giving its name and any draw state, then has its vertex and fragment
 * stages in VERTEX and FRAGMENT blocks, so one text serves both compilations. Programs for scene
 * objects go through worldPosition() and the camera matrices; the sky, blit and bloom programs
 * take a_position.xy as clip coordinates. The projector programs also pass the world position
 * through u_projector and darken what is already drawn by multiplying.
 */
namespace Morvane.Engine.Rendering;

/// <summary>
/// The shaders that ship with the engine, in the drawing side's GLSL dialect: it puts a prelude in front of
/// each stage with the vertex inputs, the camera, light and fog uniforms and the helpers used here.
/// </summary>
internal static class BuiltInShaders
{
    /// <summary>
    /// The program constants are private, so a new one is reachable from outside only once it is
    /// listed here. They are compile-time constants, so their place below this initialiser does no
    /// harm.
    /// </summary>
    public static readonly string[] All = [Lit, LitTransparent, Unlit, Sprite, Text, Sky, Blit, BloomBright, BloomBlur, BloomCombine,
        Projector, BlobShadow, DepthNormals, Error];

    // The lit program, drawn opaque or blended.
    private const string LitBody = """
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform vec4 _Color = vec4(1.0);
        #ifdef VERTEX
        out vec2 v_uv; out vec3 v_normal; out vec3 v_world; out vec4 v_colour;
        void main() {
            vec4 w = worldPosition();
            v_world = w.xyz; v_normal = worldNormal(); v_colour = a_colour;
            v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = u_viewProjection * w;
        }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv; in vec3 v_normal; in vec3 v_world; in vec4 v_colour;
        void main() {
            vec4 albedo = texture(_MainTex, v_uv) * _Color * v_colour;
            fragColour = vec4(fogged(lit(albedo.rgb, normalize(v_normal)), v_world), albedo.a);
        }
        #endif
        """;

    /// <summary>
    /// The blank line before the closing quotes ends the header with a line break. Without it the
    /// first uniform of LitBody would join the "//!" line and be lost in the comment.
    /// </summary>
    private const string Lit = """
        //! name: Morvane/Lit
        //! tag RenderType: Opaque

        """ + LitBody;

    /// <summary>
    /// Needs the same blank line before LitBody as the opaque form. The albedo alpha, which fog and
    /// light leave alone, becomes the blend weight; with depth writes off, a surface here does not
    /// hide what is drawn behind it later.
    /// </summary>
    private const string LitTransparent = """
        //! name: Morvane/Lit Transparent
        //! tag RenderType: Transparent
        //! queue: 3000
        //! blend: alpha
        //! zwrite: off

        """ + LitBody;

    /// <summary>
    /// Skips the normal and lit() but still applies fog to the colour. _MainTex_ST holds scale in
    /// xy and offset in zw: (2, 2, 0.5, 0) takes uv (0.25, 0.25) to (1.0, 0.5).
    /// </summary>
    private const string Unlit = """
        //! name: Morvane/Unlit
        //! tag RenderType: Opaque
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform vec4 _Color = vec4(1.0);
        #ifdef VERTEX
        out vec2 v_uv; out vec3 v_world; out vec4 v_colour;
        void main() {
            vec4 w = worldPosition();
            v_world = w.xyz; v_colour = a_colour;
            v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = u_viewProjection * w;
        }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv; in vec3 v_world; in vec4 v_colour;
        void main() {
            vec4 c = texture(_MainTex, v_uv) * _Color * v_colour;
            fragColour = vec4(fogged(c.rgb, v_world), c.a);
        }
        #endif
        """;

    /// <summary>
    /// Neither light nor fog touches the colour, and both faces show, so a flipped quad stays
    /// visible. The cut-off is tested after tinting: an alpha of 1/255, about 0.0039, is dropped,
    /// and so is a sprite whose _Color has faded to nothing.
    /// </summary>
    private const string Sprite = """
        //! name: Morvane/Sprite
        //! tag RenderType: Transparent
        //! queue: 3000
        //! blend: alpha
        //! zwrite: off
        //! cull: off
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
        uniform vec4 _Color = vec4(1.0);
        #ifdef VERTEX
        out vec2 v_uv; out vec4 v_colour;
        void main() {
            v_colour = a_colour;
            v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = u_viewProjection * worldPosition();
        }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv; in vec4 v_colour;
        void main() {
            vec4 c = texture(_MainTex, v_uv) * _Color * v_colour;
            if (c.a < 0.004) discard;
            fragColour = c;
        }
        #endif
        """;

    /// <summary>
    /// Only the texture's alpha is read, as glyph coverage; the colour comes from _Color and the
    /// vertices. The cut-off tests coverage before tinting, unlike the sprite program, and the uv
    /// is used as it comes, with no scale or offset.
    /// </summary>
    private const string Text = """
        //! name: Morvane/Text
        //! tag RenderType: Transparent
        //! queue: 3000
        //! blend: alpha
        //! zwrite: off
        //! cull: off
        uniform sampler2D _MainTex;
        uniform vec4 _Color = vec4(1.0);
        #ifdef VERTEX
        out vec2 v_uv; out vec4 v_colour;
        void main() {
            v_uv = a_uv; v_colour = a_colour;
            gl_Position = u_viewProjection * worldPosition();
        }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv; in vec4 v_colour;
        void main() {
            float a = texture(_MainTex, v_uv).a;
            if (a < 0.004) discard;
            fragColour = vec4(_Color.rgb * v_colour.rgb, a * _Color.a * v_colour.a);
        }
        #endif
        """;

    /// <summary>
    /// Each vertex is unprojected to the far plane and the camera position subtracted, which gives
    /// a view direction. Depth testing is off in effect, so this must be drawn before the scene or
    /// it paints over it. The exponents below 1 leave the horizon colour quickly: h = 0.25 is
    /// already about 0.44 of the way to the top colour. Below the horizon h is negated because pow
    /// is undefined for a negative base.
    /// </summary>
    private const string Sky = """
        //! name: Morvane/Sky
        //! ztest: always
        //! zwrite: off
        //! cull: off
        uniform vec4 _SkyTop = vec4(0.30, 0.52, 0.85, 1.0);
        uniform vec4 _SkyHorizon = vec4(0.78, 0.86, 0.92, 1.0);
        uniform vec4 _SkyBottom = vec4(0.45, 0.47, 0.45, 1.0);
        uniform mat4 u_inverseViewProjection;
        #ifdef VERTEX
        out vec3 v_direction;
        void main() {
            vec4 far = u_inverseViewProjection * vec4(a_position.xy, 1.0, 1.0);
            v_direction = far.xyz / far.w - u_cameraPosition;
            gl_Position = vec4(a_position.xy, 1.0, 1.0);
        }
        #endif
        #ifdef FRAGMENT
        in vec3 v_direction;
        void main() {
            float h = normalize(v_direction).y;
            vec3 c = h > 0.0 ? mix(_SkyHorizon.rgb, _SkyTop.rgb, pow(h, 0.6)) : mix(_SkyHorizon.rgb, _SkyBottom.rgb, pow(-h, 0.4));
            fragColour = vec4(c, 1.0);
        }
        #endif
        """;

    /// <summary>
    /// Copies the texture, alpha included. No matrix is applied, so the mesh must already span -1
    /// to 1 in x and y to fill the target.
    /// </summary>
    private const string Blit = """
        //! name: Morvane/Blit
        //! ztest: always
        //! zwrite: off
        //! cull: off
        uniform sampler2D _MainTex;
        #ifdef VERTEX
        out vec2 v_uv;
        void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv;
        void main() { fragColour = texture(_MainTex, v_uv); }
        #endif
        """;

    /// <summary>
    /// Scales the whole colour by the share of its brightest channel above the threshold, which
    /// keeps the hue: (1.0, 0.5, 0.0) at 0.7 becomes (0.3, 0.15, 0.0). The 0.0001 floor prevents a
    /// division by zero on black.
    /// </summary>
    private const string BloomBright = """
        //! name: Morvane/Bloom Bright
        //! ztest: always
        //! zwrite: off
        //! cull: off
        uniform sampler2D _MainTex;
        uniform float _Threshold = 0.7;
        #ifdef VERTEX
        out vec2 v_uv;
        void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv;
        void main() {
            vec3 c = texture(_MainTex, v_uv).rgb;
            float brightness = max(c.r, max(c.g, c.b));
            float keep = max(brightness - _Threshold, 0.0) / max(brightness, 0.0001);
            fragColour = vec4(c * keep, 1.0);
        }
        #endif
        """;

    /// <summary>
    /// Blurs along one axis per draw, so a full blur takes two, with _Direction one texel long on x
    /// and then on y. The fractional offsets fall between texels and count on linear filtering to
    /// blend two in one read. The weights, 0.2270 + 2 * 0.3162 + 2 * 0.0703, sum to 1, so
    /// brightness is kept; change them together.
    /// </summary>
    private const string BloomBlur = """
        //! name: Morvane/Bloom Blur
        //! ztest: always
        //! zwrite: off
        //! cull: off
        uniform sampler2D _MainTex;
        uniform vec4 _Direction;
        #ifdef VERTEX
        out vec2 v_uv;
        void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv;
        void main() {
            vec2 step = _Direction.xy;
            vec3 c = texture(_MainTex, v_uv).rgb * 0.2270;
            c += (texture(_MainTex, v_uv + step * 1.3846).rgb + texture(_MainTex, v_uv - step * 1.3846).rgb) * 0.3162;
            c += (texture(_MainTex, v_uv + step * 3.2308).rgb + texture(_MainTex, v_uv - step * 3.2308).rgb) * 0.0703;
            fragColour = vec4(c, 1.0);
        }
        #endif
        """;

    /// <summary>
    /// Adds the glow to the scene without clamping the sum and keeps the scene's alpha. An
    /// _Intensity of 0 gives the scene back unchanged.
    /// </summary>
    private const string BloomCombine = """
        //! name: Morvane/Bloom Combine
        //! ztest: always
        //! zwrite: off
        //! cull: off
        uniform sampler2D _MainTex;
        uniform sampler2D _BloomTex;
        uniform float _Intensity = 1.0;
        #ifdef VERTEX
        out vec2 v_uv;
        void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
        #endif
        #ifdef FRAGMENT
        in vec2 v_uv;
        void main() {
            vec4 c = texture(_MainTex, v_uv);
            fragColour = vec4(c.rgb + texture(_BloomTex, v_uv).rgb * _Intensity, c.a);
        }
        #endif
        """;

    /// <summary>
    /// Redraws the receiving surface and divides by w per fragment, as a perspective projector
    /// needs. Anything outside -1 to 1 on any axis is discarded, so the near and far planes bound
    /// the effect too. The output is a multiplier: alpha 0 gives white, which changes nothing, and
    /// black at alpha 0.5 halves the surface colour.
    /// </summary>
    private const string Projector = """
        //! name: Morvane/Projector
        //! queue: 2500
        //! blend: multiply
        //! zwrite: off
        uniform sampler2D _MainTex;
        uniform vec4 _Color = vec4(1.0);
        #ifdef VERTEX
        out vec4 v_projected;
        void main() {
            vec4 w = worldPosition();
            v_projected = u_projector * w;
            gl_Position = u_viewProjection * w;
        }
        #endif
        #ifdef FRAGMENT
        in vec4 v_projected;
        void main() {
            vec3 p = v_projected.xyz / v_projected.w;
            if (any(greaterThan(abs(p), vec3(1.0)))) discard;
            vec4 c = texture(_MainTex, p.xy * 0.5 + 0.5) * _Color;
            fragColour = vec4(mix(vec3(1.0), c.rgb, c.a), 1.0);
        }
        #endif
        """;

    /// <summary>
    /// Three factors weaken the shadow. The disc is full to 0.35 of the radius and gone at the
    /// edge; facing is full where the normal's y is 0.5 or more and zero on walls and undersides;
    /// fade runs from p.z 0.6 to 1. With the component's default height and reach, fading starts
    /// about 4.8 units below the projector and ends at 6. At strength 0.55 the centre keeps 0.45 of
    /// the ground colour.
    /// </summary>
    private const string BlobShadow = """
        //! name: Morvane/BlobShadow
        //! queue: 2500
        //! blend: multiply
        //! zwrite: off
        uniform float _Strength = 0.6;
        #ifdef VERTEX
        out vec4 v_projected; out vec3 v_normal;
        void main() {
            vec4 w = worldPosition();
            v_projected = u_projector * w;
            v_normal = worldNormal();
            gl_Position = u_viewProjection * w;
        }
        #endif
        #ifdef FRAGMENT
        in vec4 v_projected; in vec3 v_normal;
        void main() {
            vec3 p = v_projected.xyz / v_projected.w;
            if (any(greaterThan(abs(p), vec3(1.0)))) discard;
            float disc = 1.0 - smoothstep(0.35, 1.0, length(p.xy));
            float facing = clamp(normalize(v_normal).y * 2.0, 0.0, 1.0);
            float fade = 1.0 - smoothstep(0.6, 1.0, p.z);
            fragColour = vec4(vec3(1.0 - _Strength * disc * facing * fade), 1.0);
        }
        #endif
        """;

    /// <summary>
    /// Packs the view-space normal into 0 to 1, so a reader must undo it with * 2 - 1: (0, 0, -1)
    /// is stored as (0.5, 0.5, 0). Alpha carries linear depth, not opacity, reaching 1 where view z
    /// equals u_cameraParams.y; a negative z clamps to 0.
    /// </summary>
    private const string DepthNormals = """
        //! name: Morvane/DepthNormals
        #ifdef VERTEX
        out vec3 v_viewNormal; out float v_depth;
        void main() {
            vec4 w = worldPosition();
            vec4 v = u_view * w;
            v_viewNormal = mat3(u_view) * worldNormal();
            v_depth = v.z;
            gl_Position = u_projection * v;
        }
        #endif
        #ifdef FRAGMENT
        in vec3 v_viewNormal; in float v_depth;
        void main() {
            fragColour = vec4(normalize(v_viewNormal) * 0.5 + 0.5, clamp(v_depth / u_cameraParams.y, 0.0, 1.0));
        }
        #endif
        """;

    /// <summary>
    /// Paints flat magenta and reads no texture or material value, so it can draw a mesh whatever
    /// its material holds.
    /// </summary>
    private const string Error = """
        //! name: Morvane/Error
        #ifdef VERTEX
        void main() { gl_Position = u_viewProjection * worldPosition(); }
        #endif
        #ifdef FRAGMENT
        void main() { fragColour = vec4(1.0, 0.0, 1.0, 1.0); }
        #endif
        """;
}
