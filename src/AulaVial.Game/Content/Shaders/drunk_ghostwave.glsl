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
    vec3 ring = vec3(0.0);
    for (int i = 0; i < 8; i++)
    {
        float a = 6.28318 * (float(i) + 0.5) / 8.0 + _Time * 0.4;
        ring += texture(texture0, clamp(uv + vec2(cos(a), sin(a)) * r / aspect, 0.0, 1.0)).rgb;
    }
    ring /= 8.0;
    return mix(base, ring, _GhostSeeMix * step(0.00001, r));
}
