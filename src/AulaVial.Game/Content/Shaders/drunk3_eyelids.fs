#version 330
// Drunk vision, pass 3: heavy eyelids (drunk_eyelids.glsl).
#include "post.glsl"
#include "drunk_eyelids.glsl"

void main()
{
    finalColor = vec4(eyelids(texture(texture0, fragTexCoord).rgb, fragTexCoord), 1.0);
}
