#version 330
// The one lighting shader every mesh is drawn with: ambient (a little brighter from above), one
// sun, spot or point lights with a smooth cone edge, a falloff that stays flat near the lamp and
// ends at its range, and a lifted cosine (so a headlight's beam shows on the road it grazes), a
// Blinn highlight, retroreflection (paint and signs shining back in the headlights), a sky sheen
// at grazing angles (wet and icy roads), emissive colour, unlit materials, and fog by distance to
// the eye. MAX_LIGHTS is defined by the loader, and so is what a material and its lamps use:
// LIGHTS (how many lamps reach the object), FOG (the fog's mode, 0 none), and UNLIT, TEXTURED,
// SPECULAR, RETRO, SHEEN, DOUBLE_SIDED, BLENDED when they are on, and BEAM when the first lamp is
// a twin beam (a car's two headlights: one lamp at their midpoint with two cones). Each combination is compiled
// on its own: a software rasteriser computes both sides of every branch, so what a material does
// not use is left out of its program instead of skipped at run time.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D baseTexture;
uniform vec4 baseColor;
#include "scene.glsl"
uniform vec3 viewPos;
uniform vec3 ambient;
uniform int lightCount;               // lamps set in the arrays (LIGHTS of them are read)
// Per lamp, what can be worked out once is: the fragment only multiplies and adds.
uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w 1 / range²
uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction, w the cone's scale: 1 / (cos inner − cos outer), 0 for a point light
uniform vec4 lightColor[MAX_LIGHTS];  // rgb colour x intensity, w the cone's offset: −cos outer × scale, 1 for a point light
uniform vec3 beamHalf;                // BEAM: half the way from one twin lamp to the other
uniform vec4 fogParams;     // x mode (0 off, 1 linear, 2 exp, 3 exp2), y 1 / (end − start), z end / (end − start),
                            // w density × log2 e (exp) or density² × log2 e (exp2)
uniform vec4 matParams;     // x unlit, y specular, z shininess / 8, w fogged
uniform vec3 emissive;
uniform vec3 matFlags;      // x double sided, y blended (opaque surfaces ignore alpha)
uniform vec2 texScale;
uniform vec3 surface;       // x retroreflection, y sky sheen, z 1 / (how far past a lamp's range the retroreflection reaches)²
out vec4 finalColor;

#ifndef LIGHTS
#define LIGHTS 0
#endif
#ifndef FOG
#define FOG 0
#endif

#ifdef SPECULAR
// Blinn's highlight, cos^shininess of the half-way vector's angle, as (1 − (1 − cos) × shininess / 8)^8:
// the same spot and edge at a glance for three multiplications instead of a log and an exp.
float highlight(vec3 n, vec3 h)
{
    float c = dot(n, h) * inversesqrt(max(dot(h, h), 1e-8));
    float t = max(1.0 - (1.0 - max(c, 0.0)) * matParams.z, 0.0);
    t *= t;
    t *= t;
    return t * t;
}
#endif

void main()
{
#ifdef TEXTURED
    vec4 base = texture(baseTexture, fragTexCoord * texScale) * baseColor * fragColor;
#else
    vec4 base = baseColor * fragColor;
#endif
#if FOG > 0 || defined(SPECULAR) || defined(SHEEN) || defined(DOUBLE_SIDED)
    vec3 toEye = viewPos - fragPosition;
    float dist2 = dot(toEye, toEye);
#endif
#if FOG == 1 || FOG == 2 || defined(SPECULAR) || defined(SHEEN)
    // One reciprocal square root gives both the distance and the direction to the eye.
    float invDist = inversesqrt(max(dist2, 1e-8));
    float dist = dist2 * invDist;
    vec3 v = toEye * invDist;
#endif
    vec3 color;
#ifdef UNLIT
    color = base.rgb + emissive;
#else
    vec3 n = normalize(fragNormal);
#ifdef DOUBLE_SIDED
    if (dot(n, toEye) < 0.0) n = -n;
#endif
    vec3 diffuse = ambient * (0.85 + 0.15 * n.y);
    vec3 l = -sunDir;
    float sunNdl = max(dot(n, l), 0.0);
    diffuse += sunColor * sunNdl;
#ifdef SPECULAR
    vec3 spec = sunColor * (matParams.y * step(0.0001, sunNdl)) * highlight(n, l + v);
#endif
#if LIGHTS > 0
    vec3 lamps = vec3(0.0);
#ifdef RETRO
    vec3 retro = vec3(0.0);
#endif
    for (int i = 0; i < LIGHTS; i++)
    {
        vec3 d = lightPos[i].xyz - fragPosition;
        float len2 = dot(d, d);
        vec3 ld = d * inversesqrt(max(len2, 1e-8));
        // Flat near the lamp, gone at its range: a beam lights the road far ahead, not just by the bumper.
        float q = len2 * lightPos[i].w;
        float fall = clamp(1.0 - q * q, 0.0, 1.0);
        // Smooth from the outer to the inner half angle (a point light's scale 0 and offset 1 give 1 all round).
        float cone;
#ifdef BEAM
        // Twin lamps a step apart: their distance and the surface's angle are the midpoint's, only
        // their cones are their own (the loop is unrolled, so this is settled when compiled).
        if (i == 0)
        {
            vec3 da = d - beamHalf, db = d + beamHalf;
            vec2 tt = clamp(vec2(dot(-da, lightDir[0].xyz) * inversesqrt(max(dot(da, da), 1e-8)),
                                 dot(-db, lightDir[0].xyz) * inversesqrt(max(dot(db, db), 1e-8))) * lightDir[0].w + lightColor[0].w, 0.0, 1.0);
            vec2 cc = tt * tt * (3.0 - 2.0 * tt);
            cone = cc.x + cc.y;
        }
        else
#endif
        {
            float t = clamp(dot(-ld, lightDir[i].xyz) * lightDir[i].w + lightColor[i].w, 0.0, 1.0);
            cone = t * t * (3.0 - 2.0 * t);
        }
        // Lamps meet the road at grazing angles; lifting the cosine (to the power 3/8, three square
        // roots) keeps a headlight's beam visible.
        float ndl = dot(n, ld);
        float s1 = sqrt(max(ndl, 0.0)), s2 = sqrt(s1);
        float nd = s2 * sqrt(s2);
        vec3 c = lightColor[i].rgb * cone;
        lamps += c * (fall * nd);
#ifdef SPECULAR
        spec += c * (fall * matParams.y * step(0.0001, nd)) * highlight(n, ld + v);
#endif
#ifdef RETRO
        float r = q * surface.z;
        retro += c * (clamp(1.0 - r * r, 0.0, 1.0) * step(0.0, ndl));
#endif
    }
    // Lamps bright enough to light a road they graze would burn out a sign they face:
    // their light is eased off as it grows, as an eye or a camera takes it.
#ifdef RETRO
    lamps += retro * surface.x;
#endif
    diffuse += lamps / (1.0 + 0.4 * lamps);
#endif
    color = base.rgb * diffuse + emissive;
#ifdef SPECULAR
    color += spec;
#endif
#ifdef SHEEN
    // The sky mirrored at grazing angles (Schlick), tinted by the sky's own light.
    float f = 1.0 - max(dot(n, v), 0.0);
    float f2 = f * f;
    color += ambient * (surface.y * (0.04 + 0.96 * f2 * f2 * f));
#endif
#endif
    // The fog's scales are worked out once a frame (see fogParams): no division, and the squared
    // exponential needs only the squared distance.
#if FOG == 1
    color = mix(fogColor, color, clamp(fogParams.z - dist * fogParams.y, 0.0, 1.0));
#elif FOG == 2
    color = mix(fogColor, color, exp2(-fogParams.w * dist));
#elif FOG == 3
    color = mix(fogColor, color, exp2(-fogParams.w * dist2));
#endif
#ifdef BLENDED
    finalColor = vec4(color, base.a);
#else
    finalColor = vec4(color, 1.0);
#endif
}
