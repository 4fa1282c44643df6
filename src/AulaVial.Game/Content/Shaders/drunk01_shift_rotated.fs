#version 330
// Drunk vision, passes 0 then 1 in one: the rotated double image of the colour-shifted picture,
// each of its two points shifted where it is read. Drawn into the half-size image, whose pixel centres
// lie between the frame's texels: its green is read filtered too, the four texels' mean.
#include "post.glsl"
#include "drunk_shift.glsl"
#include "drunk_double.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    finalColor = vec4(mix(shifted(uv), shifted(rotatedSecond(uv)), rotatedWeight()), 1.0);
}
