#version 330
// Drunk vision, pass 1: rotated double image (drunk_double.glsl): sharp in the middle, doubled towards the edges.
#include "post.glsl"
#include "drunk_double.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    vec4 first = texture(texture0, uv);
    vec4 second = texture(texture0, rotatedSecond(uv));
    finalColor = vec4(mix(first.rgb, second.rgb, rotatedWeight()), 1.0);
}
