#version 330
// The sky's rectangle, given in clip space, at the far end of the depth range: drawn after the
// opaque meshes with the depth test on, only the pixels nothing covers run the sky's shader.
in vec3 vertexPosition;
void main()
{
    gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
}
