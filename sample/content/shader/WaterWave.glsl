//! name: Morvane/WaterWave
//! ztest: always
//! zwrite: off
//! cull: off
// A ring of ripples spreading from the middle of the screen: each pixel is pushed along the ring's normal.
uniform sampler2D _MainTex;
uniform float _distanceFactor = 60.0;
uniform float _timeFactor = -30.0;
uniform float _totalFactor = 1.0;
uniform float _waveWidth = 0.4;
uniform float _curWaveDis = 0.0;
#ifdef VERTEX
out vec2 v_uv;
void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 v_uv;
void main() {
    vec2 d = vec2(0.5) - v_uv;
    d.x *= u_screen.x / u_screen.y;
    float dis = length(d);
    float offset = sin(dis * _distanceFactor + u_time.x * _timeFactor) * _totalFactor * 0.01;
    vec2 dir = dis > 0.0 ? normalize(d) : vec2(0.0);
    float band = clamp(_waveWidth - abs(dis - _curWaveDis), 0.0, 1.0) / max(_waveWidth, 0.0001);
    vec2 uv = v_uv + dir * offset * band;
    fragColour = texture(_MainTex, uv) + vec4(0.6, 0.75, 0.85, 0.0) * band * 0.12;
}
#endif
