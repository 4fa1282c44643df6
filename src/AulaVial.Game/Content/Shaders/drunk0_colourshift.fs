#version 330
// Drunk vision, pass 0: colour shift. Red and blue drift apart from the centre outwards, more
// strongly towards the edges (_RGBShiftPower shapes how fast the shift grows).
#include "post.glsl"
uniform float _RGBShiftFactor;
uniform float _RGBShiftPower;

void main()
{
    vec2 uv = fragTexCoord;
    vec2 d = uv - 0.5;
    float r = clamp(length(d) * 1.41421, 0.0, 1.0);
    float s = _RGBShiftFactor * pow(r, max(_RGBShiftPower, 0.01)) * (0.8 + 0.2 * sin(_Time * 1.7));
    vec2 off = d * s;
    float red = texture(texture0, clamp(uv + off, 0.0, 1.0)).r;
    vec4 mid = texture(texture0, uv);
    float blue = texture(texture0, clamp(uv - off, 0.0, 1.0)).b;
    finalColor = vec4(red, mid.g, blue, 1.0);
}
