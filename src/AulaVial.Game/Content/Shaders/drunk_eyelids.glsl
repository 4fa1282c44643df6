// Drunk vision's heavy eyelids (pass 3) over a colour at a point: dark lids close from the top and
// the bottom; _Dimensions.y is how open the eyes are (0 shut, 1 or more wide open) and
// _Dimensions.x how much of the lid's height is left at the sides, which gives the lids their curve.
uniform vec4 _Dimensions;

vec3 eyelids(vec3 col, vec2 uv)
{
    float open = sqrt(clamp(_Dimensions.y, 0.0, 1.0));
    float u = (uv.x - 0.5) * 2.0;
    float v = abs(uv.y - 0.5) * 2.0;
    float edge = open * 1.35 * (1.0 - (1.0 - _Dimensions.x) * u * u);
    float soft = 0.05 + 0.12 * (1.0 - open);
    float lid = smoothstep(edge - soft, edge, v);
    // The lashes' shadow and a dimming as the eyes get heavy.
    float shade = 1.0 - 0.45 * smoothstep(edge - soft * 4.0, edge, v) * (1.0 - open * 0.5);
    float dim = mix(0.75, 1.0, open);
    vec3 skin = vec3(0.06, 0.03, 0.025);
    return mix(col * shade * dim, skin, lid);
}
