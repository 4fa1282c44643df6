// Drunk vision's double images at a point: where the second picture is read and how much of it
// shows. Rotated (pass 1): turned about a point near the centre by an angle that grows with
// _GhostSeeRadius and swings (_RotatedTurn: its cosine and sine), shifted right by a part of the
// radius, laid over the first with weight _GhostSeeMix. Split (pass 2): the picture seen twice,
// side by side and a little apart in height, the copies _SplitApart either side of the point.
// The swings follow the time alone: the effect works them out once a frame.
uniform float _GhostSeeRadius;
uniform float _GhostSeeMix;
uniform vec2 _RotatedTurn;
uniform vec2 _SplitApart;

vec2 rotatedSecond(vec2 uv)
{
    // Turned in the picture's own proportions: x scaled by the aspect before, back after.
    float aspect = _Resolution.x / max(_Resolution.y, 1.0);
    vec2 p = uv - vec2(0.5, 0.45);
    float c = _RotatedTurn.x, s = _RotatedTurn.y;
    vec2 turned = vec2(c * p.x - s * p.y / aspect, s * p.x * aspect + c * p.y);
    return clamp(turned + vec2(0.5 + _GhostSeeRadius * 0.4, 0.45), 0.0, 1.0);
}

float rotatedWeight() { return _GhostSeeMix * step(0.00001, _GhostSeeRadius); }

vec2 splitApart() { return _SplitApart; }
