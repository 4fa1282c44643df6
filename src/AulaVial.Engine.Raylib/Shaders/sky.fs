#version 330
// The sky, drawn where no opaque mesh is: the view ray of each pixel from the camera's axes, a
// horizon-to-zenith gradient, soft clouds on a far ceiling, stars that hold still as the camera
// turns, a glow towards the sun, and the horizon fading into the fog colour when there is fog.
// The clouds are a few octaves of value noise read from a tiling texture (cloudNoise, made once
// by the renderer), not computed per pixel. The loader defines what this sky shows: CLOUDS,
// STARS, GLOW, FOG.
uniform vec2 resolution;
uniform vec3 camRight;
uniform vec3 camUp;
uniform vec3 camForward;
uniform vec2 tanHalf;
uniform vec3 zenith;
uniform vec3 horizon;
uniform vec3 ground;
uniform float curve;
uniform float clouds;
uniform vec3 cloudColor;
uniform sampler2D cloudNoise;
uniform float stars;
uniform float sunGlow;
#include "scene.glsl"
uniform float fogAmount;
uniform float time;
out vec4 finalColor;

float hash3(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }

void main()
{
    vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
    vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
    vec3 col = dir.y < 0.0
        ? mix(horizon, ground, min(1.0, -dir.y * 8.0))
        : mix(horizon, zenith, pow(max(dir.y, 0.0), 1.0 / max(curve, 0.01)));
#ifdef GLOW
    float s = max(dot(dir, -sunDir), 0.0);
    float s2 = s * s, s4 = s2 * s2, s8 = s4 * s4;
    col += sunColor * sunGlow * (s8 * 0.35 + pow(s, 400.0) * 2.0);
#endif
#ifdef STARS
    vec3 cell = floor(dir * 220.0);
    float h = hash3(cell);
    float star = step(1.0 - 0.012 * stars, h) * (0.5 + 0.5 * hash3(cell + 7.0));
    col += vec3(star) * smoothstep(0.02, 0.25, dir.y);
#endif
#ifdef CLOUDS
    vec2 uv = dir.xz / (max(dir.y, 0.0) + 0.08) * 0.9 + vec2(time * 0.004, time * 0.002);
    // The texture holds 8 units of the noise; its values were scaled to fill 0..1.
    float n = texture(cloudNoise, uv * 0.125).r * 0.9375;
    float cover = smoothstep(1.0 - clouds, 1.0 - clouds + 0.35, n);
    cover *= smoothstep(0.0, 0.18, dir.y);
    col = mix(col, cloudColor * (0.85 + 0.15 * n), cover * 0.9);
#endif
#ifdef FOG
    float f = fogAmount * (1.0 - smoothstep(-0.05, 0.45, dir.y));
    col = mix(col, fogColor, clamp(f, 0.0, 1.0));
#endif
    finalColor = vec4(col, 1.0);
}
