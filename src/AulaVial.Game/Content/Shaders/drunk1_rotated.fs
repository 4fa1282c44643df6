#version 330
// Drunk vision, pass 1: rotated double image. A second picture, turned about a point near the
// centre by an angle that grows with _GhostSeeRadius and swings by _GhostSeeAmplitude, is laid
// over the first with weight _GhostSeeMix: sharp in the middle, doubled towards the edges.
#include "post.glsl"
#include "turn.glsl"
uniform float _GhostSeeRadius;
uniform float _GhostSeeMix;
uniform float _GhostSeeAmplitude;

void main()
{
    vec2 uv = fragTexCoord;
    vec2 aspect = vec2(_Resolution.x / max(_Resolution.y, 1.0), 1.0);
    float swing = 1.0 + _GhostSeeAmplitude * sin(_Time * 1.3);
    float angle = _GhostSeeRadius * 3.0 * swing;
    vec2 pivot = vec2(0.5, 0.45);
    vec2 p = (uv - pivot) * aspect;
    vec2 q = turn(p, angle) / aspect + pivot + vec2(_GhostSeeRadius * 0.4, 0.0);
    vec4 first = texture(texture0, uv);
    vec4 second = texture(texture0, clamp(q, 0.0, 1.0));
    finalColor = vec4(mix(first.rgb, second.rgb, _GhostSeeMix * step(0.00001, _GhostSeeRadius)), 1.0);
}
