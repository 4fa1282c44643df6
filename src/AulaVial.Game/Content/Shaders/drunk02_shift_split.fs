#version 330
// Drunk vision, passes 0 then 2 in one: the split double image of the colour-shifted picture.
#include "post.glsl"
#include "drunk_shift.glsl"
#include "drunk_double.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    vec2 apart = splitApart();
    finalColor = vec4(mix(shifted(clamp(uv - apart, 0.0, 1.0)), shifted(clamp(uv + apart, 0.0, 1.0)), _GhostSeeMix), 1.0);
}
