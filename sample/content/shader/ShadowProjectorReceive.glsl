//! name: Morvane/ShadowProjectorReceive
//! queue: 2500
//! blend: multiply
//! zwrite: off
// The main player's projected shadow: the light camera's picture laid back along the projector onto the terrain.
uniform sampler2D _ShadowTex;
uniform float _Strength = 0.6;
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
    vec4 s = texture(_ShadowTex, p.xy * 0.5 + 0.5);
    fragColour = vec4(vec3(1.0 - s.a * _Strength), 1.0);
}
#endif
