//! name: Custom/ImageEffect/Occlusion
//! ztest: always
//! zwrite: off
//! cull: off
// See-through: where the chosen layers lie behind nearer geometry, the pattern shows over the image.
uniform sampler2D _MainTex;
uniform sampler2D _DepthMap;
uniform sampler2D _CameraDepthNormalsTexture;
uniform sampler2D _OcclusionMap;
uniform float _Intensity = 1.0;
uniform vec4 _Tiling = vec4(1.0, 1.0, 0.0, 0.0);
#ifdef VERTEX
out vec2 v_uv;
void main() { v_uv = a_uv; gl_Position = vec4(a_position.xy, 0.0, 1.0); }
#endif
#ifdef FRAGMENT
in vec2 v_uv;
void main() {
    vec4 image = texture(_MainTex, v_uv);
    vec4 chosen = texture(_DepthMap, v_uv);
    vec4 scene = texture(_CameraDepthNormalsTexture, v_uv);
    float hidden = chosen.a > 0.0 && chosen.a > scene.a + 0.002 ? 1.0 : 0.0;
    vec2 screenUv = v_uv * u_screen.xy / 32.0;
    vec3 pattern = texture(_OcclusionMap, screenUv * _Tiling.xy + _Tiling.zw).rgb * vec3(0.35, 0.7, 1.0);
    float rim = 0.55 + 0.45 * (1.0 - abs(chosen.z * 2.0 - 1.0));
    fragColour = vec4(mix(image.rgb, pattern * rim, clamp(hidden * _Intensity * 0.75, 0.0, 1.0)), 1.0);
}
#endif
