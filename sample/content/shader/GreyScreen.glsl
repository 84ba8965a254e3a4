//! name: Custom/GreyScreen
//! ztest: always
//! zwrite: off
//! cull: off
// The picture mixed toward its luminance by _LuminosityAmount (0 colour, 1 grey).
uniform sampler2D _MainTex;
uniform float _LuminosityAmount = 1.0;
#ifdef VERTEX
out vec2 v_uv;
void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 v_uv;
void main() {
    vec4 c = texture(_MainTex, v_uv);
    float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    fragColour = vec4(mix(c.rgb, vec3(luminance), _LuminosityAmount), c.a);
}
#endif
