#version 330
// Drunk vision, pass 4: ghosting and waving (drunk_ghostwave.glsl).
#include "post.glsl"
#include "drunk_ghostwave.glsl"

void main()
{
    finalColor = vec4(ghostwave(fragTexCoord), 1.0);
}
