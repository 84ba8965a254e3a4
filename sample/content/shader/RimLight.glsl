//! name: Skelm/RimLight
//! tag RenderType: Opaque
// A struck character: its own colour, lit, with a bright rim where its surface turns from the eye.
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform vec4 _Color = vec4(1.0);
uniform vec4 _EmissionColor = vec4(0.5);
uniform float _RimPower = 2.0;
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
    vec3 n = normalize(v_normal);
    vec3 toEye = normalize(u_cameraPosition - v_world);
    float rim = pow(1.0 - max(dot(n, toEye), 0.0), _RimPower);
    // The whole body brightens a little, the rim a lot, so the flash reads from any side.
    vec3 colour = lit(albedo.rgb, n) + _EmissionColor.rgb * (0.35 + 1.6 * rim);
    fragColour = vec4(fogged(colour, v_world), albedo.a);
}
#endif
