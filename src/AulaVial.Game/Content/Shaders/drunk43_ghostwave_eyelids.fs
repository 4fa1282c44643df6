#version 330
// Drunk vision, passes 4 then 3 in one: the eyelids only darken each point, so they are laid over
// the ghosting and waving where it is computed.
#include "post.glsl"
#include "drunk_ghostwave.glsl"
#include "drunk_eyelids.glsl"

void main()
{
    finalColor = vec4(eyelids(ghostwave(fragTexCoord), fragTexCoord), 1.0);
}
