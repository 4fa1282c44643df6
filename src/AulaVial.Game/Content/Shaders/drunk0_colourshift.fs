#version 330
// Drunk vision, pass 0: colour shift (drunk_shift.glsl).
#include "post.glsl"
#include "drunk_shift.glsl"

void main()
{
    finalColor = vec4(shifted(fragTexCoord), 1.0);
}
