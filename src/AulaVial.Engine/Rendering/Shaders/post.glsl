// What every screen-effect pass reads and writes; the renderer sets _Time and _Resolution.
in vec2 fragTexCoord;          // 0..1 over the image, (0,0) bottom-left
uniform sampler2D texture0;    // the image the step reads
uniform float _Time;           // game seconds
uniform vec2 _Resolution;      // image size in pixels
out vec4 finalColor;
