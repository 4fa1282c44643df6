// Drunk vision's colour shift (pass 0) at a point of texture0: red and blue drift apart from the
// centre outwards, more strongly towards the edges (_RGBShiftPower shapes how fast it grows).
uniform float _RGBShiftFactor;
uniform float _RGBShiftPower;

vec3 shifted(vec2 uv)
{
    vec2 d = uv - 0.5;
    float r = clamp(length(d) * 1.41421, 0.0, 1.0);
    float s = _RGBShiftFactor * pow(r, max(_RGBShiftPower, 0.01)) * (0.8 + 0.2 * sin(_Time * 1.7));
    vec2 off = d * s;
    float red = texture(texture0, clamp(uv + off, 0.0, 1.0)).r;
    float green = texture(texture0, uv).g;
    float blue = texture(texture0, clamp(uv - off, 0.0, 1.0)).b;
    return vec3(red, green, blue);
}
