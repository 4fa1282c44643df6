// Drunk vision's colour shift (pass 0) at a point of texture0: red and blue drift apart from the
// centre outwards, more strongly towards the edges (_RGBShiftPower shapes how fast it grows) and
// pulsing by _ShiftPulse (worked out once a frame by the effect).
uniform float _RGBShiftFactor;
uniform float _RGBShiftPower;
uniform float _ShiftPulse;

vec3 shiftedWith(vec2 uv, float green)
{
    vec2 d = uv - 0.5;
    // r^power with r = |d|·√2 up to 1, as (r²)^(power/2): no square root for the length.
    float r2 = min(dot(d, d) * 2.0, 1.0);
    float s = _RGBShiftFactor * _ShiftPulse * exp2(max(_RGBShiftPower, 0.01) * 0.5 * log2(r2));
    vec2 off = d * s;
    float red = texture(texture0, clamp(uv + off, 0.0, 1.0)).r;
    float blue = texture(texture0, clamp(uv - off, 0.0, 1.0)).b;
    return vec3(red, green, blue);
}

vec3 shifted(vec2 uv) { return shiftedWith(uv, texture(texture0, uv).g); }

// At a pixel's own centre green is its texel: read unfiltered, the same value for less work.
vec3 shiftedAtPixel(vec2 uv)
{
    return shiftedWith(uv, texelFetch(texture0, clamp(ivec2(uv * _Resolution), ivec2(0), ivec2(_Resolution) - 1), 0).g);
}
