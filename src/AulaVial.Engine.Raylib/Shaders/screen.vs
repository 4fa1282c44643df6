#version 330
// A rectangle over the target (the sky, a screen-effect pass): passes its image coordinates on.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 modelViewProjection;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = modelViewProjection * vec4(vertexPosition, 1.0);
}
