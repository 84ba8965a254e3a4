//! name: Skelm/Diffuse/Simple
//! tag RenderType: Opaque
// Avatars once fashion clothes are swapped in: lit and fogged as the standard shader does.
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
    vec3 n = normalize(v_normal);
    // A little light from below as well, so that faces turned from the sun keep their shape.
    vec3 colour = lit(albedo.rgb, n) + albedo.rgb * u_ambient * 0.15 * max(-n.y, 0.0);
    fragColour = vec4(fogged(colour, v_world), albedo.a);
}
#endif
