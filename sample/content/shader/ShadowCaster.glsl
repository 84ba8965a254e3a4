//! name: Morvane/ShadowCaster
//! tag RenderType: Opaque, Transparent
//! cull: off
// What the shadow cameras draw in place of every tagged object: its silhouette, opaque.
#ifdef VERTEX
void main() { gl_Position = u_viewProjection * worldPosition(); }
#endif
#ifdef FRAGMENT
void main() { fragColour = vec4(0.0, 0.0, 0.0, 1.0); }
#endif
