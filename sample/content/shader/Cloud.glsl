//! name: Morvane/Cloud
//! tag RenderType: Transparent
//! queue: 3000
//! blend: alpha
//! zwrite: off
// A lit puff whose opacity follows "_EmisColor", so that a cloud can fade away and back.
uniform sampler2D _MainTex;
uniform vec4 _EmisColor = vec4(1.0);
#ifdef VERTEX
out vec3 v_normal; out vec3 v_world; out vec4 v_colour;
void main() {
    vec4 w = worldPosition();
    v_world = w.xyz; v_normal = worldNormal(); v_colour = a_colour;
    gl_Position = u_viewProjection * w;
}
#endif
#ifdef FRAGMENT
in vec3 v_normal; in vec3 v_world; in vec4 v_colour;
void main() {
    vec3 c = lit(vec3(0.97, 0.98, 1.0), normalize(v_normal)) * 0.6 + vec3(0.45);
    fragColour = vec4(fogged(min(c, vec3(1.0)), v_world), clamp(_EmisColor.a, 0.0, 1.0) * 0.92);
}
#endif
