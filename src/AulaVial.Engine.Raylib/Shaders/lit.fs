#version 330
// The one lighting shader every mesh is drawn with: ambient (a little brighter from above), one
// sun, up to MAX_LIGHTS spot or point lights with a smooth cone edge, a falloff that stays flat
// near the lamp and ends at its range, and a lifted cosine (so a headlight's beam shows on the
// road it grazes), a Blinn highlight, retroreflection (paint and signs shining back in the
// headlights), a sky sheen at grazing angles (wet and icy roads), emissive colour, unlit
// materials, and fog by distance to the eye. MAX_LIGHTS is defined by the loader.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform sampler2D baseTexture;
uniform vec4 baseColor;
#include "scene.glsl"
uniform vec3 viewPos;
uniform vec3 ambient;
uniform int lightCount;
uniform vec4 lightPos[MAX_LIGHTS];    // xyz position, w range
uniform vec4 lightDir[MAX_LIGHTS];    // xyz direction, w cos of the outer half angle (-2: point light)
uniform vec4 lightColor[MAX_LIGHTS];  // rgb colour x intensity, w cos of the inner half angle
uniform vec4 fogParams;     // x mode (0 off, 1 linear, 2 exp, 3 exp2), y start, z end, w density
uniform vec4 matParams;     // x unlit, y specular, z shininess, w fogged
uniform vec3 emissive;
uniform vec3 matFlags;      // x double sided, y blended (opaque surfaces ignore alpha)
uniform vec2 texScale;
uniform vec3 surface;       // x retroreflection, y sky sheen, z how far past a lamp's range the retroreflection reaches
out vec4 finalColor;

float visibility(float d)
{
    int mode = int(fogParams.x + 0.5);
    if (mode == 1) return clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
    if (mode == 2) return clamp(exp(-fogParams.w * d), 0.0, 1.0);
    if (mode == 3) { float k = fogParams.w * d; return clamp(exp(-k * k), 0.0, 1.0); }
    return 1.0;
}

void main()
{
    vec4 base = texture(baseTexture, fragTexCoord * texScale) * baseColor * fragColor;
    vec3 toEye = viewPos - fragPosition;
    float dist = length(toEye);
    vec3 v = toEye / max(dist, 0.0001);
    vec3 color;
    if (matParams.x > 0.5)
    {
        color = base.rgb + emissive;
    }
    else
    {
        vec3 n = normalize(fragNormal);
        if (matFlags.x > 0.5 && dot(n, v) < 0.0) n = -n;
        vec3 diffuse = ambient * (0.85 + 0.15 * n.y);
        vec3 spec = vec3(0.0);
        vec3 retro = vec3(0.0);
        vec3 lamps = vec3(0.0);
        vec3 l = -sunDir;
        float ndl = max(dot(n, l), 0.0);
        diffuse += sunColor * ndl;
        if (matParams.y > 0.0 && ndl > 0.0)
            spec += sunColor * matParams.y * pow(max(dot(n, normalize(l + v)), 0.0), matParams.z);
        for (int i = 0; i < MAX_LIGHTS; i++)
        {
            if (i >= lightCount) break;
            vec3 d = lightPos[i].xyz - fragPosition;
            float len = length(d);
            vec3 ld = d / max(len, 0.0001);
            // Flat near the lamp, gone at its range: a beam lights the road far ahead, not just by the bumper.
            float q = (len * len) / (lightPos[i].w * lightPos[i].w);
            float fall = clamp(1.0 - q * q, 0.0, 1.0);
            float cone = 1.0;
            if (lightDir[i].w > -1.5)
                cone = smoothstep(lightDir[i].w, lightColor[i].w, dot(-ld, lightDir[i].xyz));
            // Lamps meet the road at grazing angles; lifting the cosine keeps a headlight's beam visible.
            float ndl = dot(n, ld);
            float nd = pow(max(ndl, 0.0), 0.4);
            vec3 c = lightColor[i].rgb * cone;
            lamps += c * (fall * nd);
            if (matParams.y > 0.0 && nd > 0.0)
                spec += c * (fall * matParams.y) * pow(max(dot(n, normalize(ld + v)), 0.0), matParams.z);
            if (surface.x > 0.0 && ndl > 0.0)
            {
                float r = q / (surface.z * surface.z);
                retro += c * clamp(1.0 - r * r, 0.0, 1.0);
            }
        }
        // Lamps bright enough to light a road they graze would burn out a sign they face:
        // their light is eased off as it grows, as an eye or a camera takes it.
        lamps += retro * surface.x;
        diffuse += lamps / (1.0 + 0.4 * lamps);
        color = base.rgb * diffuse + spec + emissive;
        if (surface.y > 0.0)
        {
            // The sky mirrored at grazing angles (Schlick), tinted by the sky's own light.
            float f = 1.0 - max(dot(n, v), 0.0);
            float f2 = f * f;
            color += ambient * (surface.y * (0.04 + 0.96 * f2 * f2 * f));
        }
    }
    if (matParams.w > 0.5) color = mix(fogColor, color, visibility(dist));
    finalColor = vec4(color, matFlags.y > 0.5 ? base.a : 1.0);
}
