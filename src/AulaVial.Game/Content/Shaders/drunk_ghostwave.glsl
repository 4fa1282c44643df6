// Drunk vision's ghosting and waving (pass 4) of texture0 at a point: the world sways and ripples
// slowly (one swing every _Period / _Frequency seconds, as far as _Amplitude says; no sway at
// frequency 0), and a ring of faint copies of radius _GhostSeeRadius, breathing by
// _GhostSeeAmplitude, smears every edge.
#include "turn.glsl"
uniform float _GhostSeeRadius;
uniform float _GhostSeeMix;
uniform float _GhostSeeAmplitude;
uniform float _Frequency;
uniform float _Period;
uniform float _Amplitude;
uniform float _RandomNumber;

vec3 tap(vec2 uv)
{
    return texelFetch(texture0, clamp(ivec2(uv * _Resolution), ivec2(0), ivec2(_Resolution) - 1), 0).rgb;
}

vec3 ghostwave(vec2 at)
{
    vec2 aspect = vec2(_Resolution.x / max(_Resolution.y, 1.0), 1.0);
    float phase = _Period > 0.0 ? 6.28318 * _Frequency * _Time / _Period : 0.0;
    float amp = _Amplitude * 0.005 * step(0.0001, abs(_Frequency));

    vec2 c = (at - 0.5) * aspect;
    c = turn(c, amp * 0.6 * sin(phase + _RandomNumber));
    c *= 1.0 - amp * (0.5 + 0.5 * sin(phase * 0.5));
    vec2 uv = c / aspect + 0.5;
    uv.x += amp * sin(phase * 1.3 + uv.y * 4.0 + _RandomNumber);
    uv.y += amp * 0.5 * sin(phase * 0.9 + uv.x * 3.0);
    uv = clamp(uv, 0.0, 1.0);

    vec3 base = texture(texture0, uv).rgb;
    float r = _GhostSeeRadius * 0.5 * (1.0 + _GhostSeeAmplitude * sin(_Time * 2.1 + _RandomNumber));
    // Eight points an eighth of a turn apart: one angle's sine and cosine, the rest by turning
    // through 45 degrees (sums and differences), not a sine and a cosine for each point.
    float a = 0.392699 + _Time * 0.4;
    vec2 w = vec2(cos(a), sin(a)) * r;
    vec2 w45 = vec2(w.x - w.y, w.x + w.y) * 0.707107;
    vec2 e = w / aspect, f = w45 / aspect, g = vec2(-w.y, w.x) / aspect, h = vec2(-w45.y, w45.x) / aspect;
    // Each point of the ring is a faint eighth of the smear: the nearest texel serves as well as a
    // filtered read and costs a quarter of its work.
    vec3 ring = tap(uv + e) + tap(uv - e) + tap(uv + f) + tap(uv - f) + tap(uv + g) + tap(uv - g) + tap(uv + h) + tap(uv - h);
    ring *= 0.125;
    return mix(base, ring, _GhostSeeMix * step(0.00001, r));
}
