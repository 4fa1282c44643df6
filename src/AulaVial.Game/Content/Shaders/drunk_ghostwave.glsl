// Drunk vision's ghosting and waving (pass 4) of texture0 at a point: the world sways, shrinks a
// little and ripples slowly, and a ring of eight faint copies smears every edge. What follows the
// time alone the effect works out once a frame: _WaveTurn (the sway's turn and shrink, as a
// scaled cosine and sine), _Wave (the ripple's size, its phases across and up), _Ring (two points
// of the ring an eighth of a turn apart, in picture heights) and _RingMix (how much it shows).
uniform vec2 _WaveTurn;
uniform vec3 _Wave;
uniform vec4 _Ring;
uniform float _RingMix;

vec3 tap(vec2 texel, ivec2 last)
{
    return texelFetch(texture0, clamp(ivec2(texel), ivec2(0), last), 0).rgb;
}

// sin(x) to about 0.001: a parabola a turn wide, refined once. The ripple is at most a twentieth of
// the picture, so its error stays well under a tenth of a pixel, for a few multiplications instead
// of a full sine.
float ripple(float x)
{
    float t = x * 0.159155;
    t -= floor(t + 0.5);
    float y = 8.0 * t - 16.0 * t * abs(t);
    return y * (0.775 + 0.225 * abs(y));
}

vec3 ghostwave(vec2 at)
{
    float aspect = _Resolution.x / max(_Resolution.y, 1.0);
    vec2 c = at - 0.5;
    // Turned in the picture's own proportions (x by the aspect before, back after) and shrunk.
    vec2 uv = vec2(_WaveTurn.x * c.x - _WaveTurn.y * c.y / aspect, _WaveTurn.y * c.x * aspect + _WaveTurn.x * c.y) + 0.5;
    uv.x += _Wave.x * ripple(_Wave.y + uv.y * 4.0);
    uv.y += _Wave.x * 0.5 * ripple(_Wave.z + uv.x * 3.0);
    uv = clamp(uv, 0.0, 1.0);

    vec3 base = texture(texture0, uv).rgb;
    // Eight points an eighth of a turn apart: the two given and each turned by a right angle, both ways.
    // In the source's own texels: it may be smaller than the screen (the half-size image).
    ivec2 size = textureSize(texture0, 0), last = size - 1;
    vec2 p = uv * vec2(size);
    vec2 e = _Ring.xy * float(size.y), f = _Ring.zw * float(size.y), g = vec2(-e.y, e.x), h = vec2(-f.y, f.x);
    // Each point of the ring is a faint eighth of the smear: the nearest texel serves as well as a
    // filtered read and costs a quarter of its work.
    vec3 ring = tap(p + e, last) + tap(p - e, last) + tap(p + f, last) + tap(p - f, last) + tap(p + g, last) + tap(p - g, last) + tap(p + h, last) + tap(p - h, last);
    return mix(base, ring * 0.125, _RingMix);
}
