#version 330
// Drunk vision, pass 2: split double image (drunk_double.glsl).
#include "post.glsl"
#include "drunk_double.glsl"

void main()
{
    vec2 uv = fragTexCoord;
    vec2 apart = splitApart();
    vec4 left = texture(texture0, clamp(uv - apart, 0.0, 1.0));
    vec4 right = texture(texture0, clamp(uv + apart, 0.0, 1.0));
    finalColor = vec4(mix(left.rgb, right.rgb, _GhostSeeMix), 1.0);
}
