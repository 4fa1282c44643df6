#version 330
// Every mesh: world position, normal, coordinates and vertex colour for lit.fs.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 modelViewProjection;
uniform mat4 modelMatrix;
uniform mat4 normalMatrix;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
void main()
{
    fragPosition = vec3(modelMatrix * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragNormal = normalize(vec3(normalMatrix * vec4(vertexNormal, 0.0)));
    gl_Position = modelViewProjection * vec4(vertexPosition, 1.0);
}
