// Drunk vision's double images at a point: where the second picture is read and how much of it
// shows. Rotated (pass 1): turned about a point near the centre by an angle that grows with
// _GhostSeeRadius and swings by _GhostSeeAmplitude, laid over the first with weight _GhostSeeMix.
// Split (pass 2): the picture seen twice, side by side and a little apart in height, the copies
// _GhostSeeRadius apart and drifting by _GhostSeeAmplitude.
#include "turn.glsl"
uniform float _GhostSeeRadius;
uniform float _GhostSeeMix;
uniform float _GhostSeeAmplitude;

vec2 rotatedSecond(vec2 uv)
{
    vec2 aspect = vec2(_Resolution.x / max(_Resolution.y, 1.0), 1.0);
    float swing = 1.0 + _GhostSeeAmplitude * sin(_Time * 1.3);
    float angle = _GhostSeeRadius * 3.0 * swing;
    vec2 pivot = vec2(0.5, 0.45);
    vec2 p = (uv - pivot) * aspect;
    return clamp(turn(p, angle) / aspect + pivot + vec2(_GhostSeeRadius * 0.4, 0.0), 0.0, 1.0);
}

float rotatedWeight() { return _GhostSeeMix * step(0.00001, _GhostSeeRadius); }

vec2 splitApart()
{
    float drift = 1.0 + _GhostSeeAmplitude * sin(_Time * 1.1);
    return vec2(_GhostSeeRadius * 1.2, _GhostSeeRadius * 0.25) * drift * 0.5;
}
