//! name: Morvane/ShadowMapReceive
//! queue: 2500
//! blend: multiply
//! zwrite: off
// Mapped shadows: each surface point is carried through the shadow camera's matrix into its picture of the
// characters, and darkened where one was drawn.
uniform sampler2D _ShadowTex;
uniform mat4 ShadowMatrix;
uniform float _Strength = 0.55;
#ifdef VERTEX
out vec4 v_shadow;
void main() {
    vec4 w = worldPosition();
    v_shadow = ShadowMatrix * w;
    gl_Position = u_viewProjection * w;
}
#endif
#ifdef FRAGMENT
in vec4 v_shadow;
void main() {
    vec3 p = v_shadow.xyz / v_shadow.w;
    if (any(greaterThan(abs(p.xy), vec2(1.0)))) discard;
    float a = texture(_ShadowTex, p.xy * 0.5 + 0.5).a;
    fragColour = vec4(vec3(1.0 - a * _Strength), 1.0);
}
#endif
