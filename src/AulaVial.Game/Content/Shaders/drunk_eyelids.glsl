// Drunk vision's heavy eyelids (pass 3) over a colour at a point: dark lids close from the top and
// the bottom, of colour _LidSkin; _Dimensions.x is how much of the lid's height is left at the sides, which gives the
// lids their curve. How open the eyes are gives _Lids, worked out once a frame by the effect: the
// lids' edge at the middle, one over their soft rim's width, the lashes' shadow and the dimming.
uniform vec4 _Dimensions;
uniform vec4 _Lids;
uniform vec3 _LidSkin;

vec3 eyelids(vec3 col, vec2 uv)
{
    float u = (uv.x - 0.5) * 2.0;
    float v = abs(uv.y - 0.5) * 2.0;
    float edge = _Lids.x * (1.0 - (1.0 - _Dimensions.x) * u * u);
    // Rims past the edge in widths of the soft rim: 0 at the edge, -1 one rim inside.
    float k = (v - edge) * _Lids.y;
    float lid = smoothstep(-1.0, 0.0, k);
    // The lashes' shadow (four rims wide) and a dimming as the eyes get heavy.
    float shade = 1.0 - _Lids.z * smoothstep(-4.0, 0.0, k);
    // Past the edge (k ≥ 0) exactly the skin: the rows wholly there are filled with it, not drawn.
    return mix(col * shade * _Lids.w, _LidSkin, lid);
}
