// The frame's sun and fog, read by the lighting and the sky alike.
uniform vec3 sunDir;        // direction the sun's light travels
uniform vec3 sunColor;      // zero when there is no sun
uniform vec3 fogColor;
