// Drunk vision's colour shift (pass 0) at a point of texture0: red and blue drift apart from the
// centre outwards, more strongly towards the edges (_RGBShiftPower, a whole number, is the power of
// the distance it grows with) and pulsing by _ShiftPulse (worked out once a frame by the effect).
uniform float _RGBShiftFactor;
uniform float _RGBShiftPower;
uniform float _ShiftPulse;

vec3 shiftedWith(vec2 uv, float green)
{
    vec2 d = uv - 0.5;
    float r = sqrt(min(dot(d, d) * 2.0, 1.0));
    // r to the power by multiplying: a few products instead of a logarithm and an exponential.
    float grow = 1.0;
    int power = int(max(_RGBShiftPower, 0.0) + 0.5);
    for (int i = 0; i < power; i++) grow *= r;
    vec2 off = d * (_RGBShiftFactor * _ShiftPulse * grow);
    // The images clamp at their edges: a point read past one reads the edge, as a clamped point would.
    float red = texture(texture0, uv + off).r;
    float blue = texture(texture0, uv - off).b;
    return vec3(red, green, blue);
}

vec3 shifted(vec2 uv) { return shiftedWith(uv, texture(texture0, uv).g); }

// At a pixel's own centre green is its texel: read unfiltered, the same value for less work.
vec3 shiftedAtPixel(vec2 uv)
{
    return shiftedWith(uv, texelFetch(texture0, clamp(ivec2(uv * _Resolution), ivec2(0), ivec2(_Resolution) - 1), 0).g);
}
