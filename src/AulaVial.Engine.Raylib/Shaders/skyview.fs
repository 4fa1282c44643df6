#version 330
// The kept sky image, read through the camera's own rotation: each uncovered pixel's view
// direction is taken into the image's view (three rows worked out once a frame) and the image is
// read there, bilinear. One texture read a pixel; the sky itself is drawn only when it changes.
uniform vec3 toU;
uniform vec3 toV;
uniform vec3 toW;
uniform sampler2D skyImage;
out vec4 finalColor;

void main()
{
    vec3 p = vec3(gl_FragCoord.xy, 1.0);
    float w = dot(toW, p);
    finalColor = vec4(texture(skyImage, vec2(dot(toU, p), dot(toV, p)) / w).rgb, 1.0);
}
