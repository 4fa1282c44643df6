#version 330
// Drunk vision, pass 2: split double image. The picture is seen twice, side by side and a little
// apart in height, the two copies _GhostSeeRadius apart and drifting by _GhostSeeAmplitude.
#include "post.glsl"
uniform float _GhostSeeRadius;
uniform float _GhostSeeMix;
uniform float _GhostSeeAmplitude;

void main()
{
    vec2 uv = fragTexCoord;
    float drift = 1.0 + _GhostSeeAmplitude * sin(_Time * 1.1);
    vec2 apart = vec2(_GhostSeeRadius * 1.2, _GhostSeeRadius * 0.25) * drift;
    vec4 left = texture(texture0, clamp(uv - apart * 0.5, 0.0, 1.0));
    vec4 right = texture(texture0, clamp(uv + apart * 0.5, 0.0, 1.0));
    finalColor = vec4(mix(left.rgb, right.rgb, _GhostSeeMix), 1.0);
}
