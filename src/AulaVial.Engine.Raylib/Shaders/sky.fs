#version 330
// The sky, drawn over the whole frame before the meshes: the view ray of each pixel from the
// camera's axes, a horizon-to-zenith gradient, soft value-noise clouds on a far ceiling, stars
// that hold still as the camera turns, a glow towards the sun, and the horizon fading into the
// fog colour when there is fog.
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
uniform float stars;
uniform float sunGlow;
#include "scene.glsl"
uniform float fogAmount;
uniform float time;
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
float hash3(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }
float noise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
}
float fbm(vec2 p)
{
    float s = 0.0, a = 0.5;
    for (int i = 0; i < 4; i++) { s += a * noise(p); p *= 2.03; a *= 0.5; }
    return s;
}

void main()
{
    vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
    vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
    vec3 col;
    if (dir.y < 0.0) col = mix(horizon, ground, min(1.0, -dir.y * 8.0));
    else col = mix(horizon, zenith, pow(dir.y, 1.0 / max(curve, 0.01)));

    if (sunGlow > 0.0)
    {
        float s = max(dot(dir, -sunDir), 0.0);
        col += sunColor * sunGlow * (pow(s, 8.0) * 0.35 + pow(s, 400.0) * 2.0);
    }
    if (stars > 0.0 && dir.y > 0.02)
    {
        vec3 cell = floor(dir * 220.0);
        float h = hash3(cell);
        float star = step(1.0 - 0.012 * stars, h) * (0.5 + 0.5 * hash3(cell + 7.0));
        col += vec3(star) * smoothstep(0.02, 0.25, dir.y);
    }
    if (clouds > 0.0 && dir.y > 0.0)
    {
        vec2 uv = dir.xz / (dir.y + 0.08) * 0.9 + vec2(time * 0.004, time * 0.002);
        float n = fbm(uv);
        float cover = smoothstep(1.0 - clouds, 1.0 - clouds + 0.35, n);
        cover *= smoothstep(0.0, 0.18, dir.y);
        col = mix(col, cloudColor * (0.85 + 0.15 * n), cover * 0.9);
    }
    if (fogAmount > 0.0)
    {
        float f = fogAmount * (1.0 - smoothstep(-0.05, 0.45, dir.y));
        col = mix(col, fogColor, clamp(f, 0.0, 1.0));
    }
    finalColor = vec4(col, 1.0);
}
