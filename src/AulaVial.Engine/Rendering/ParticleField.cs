using System.Numerics;

namespace AulaVial.Engine;

/// <summary>
/// A box of falling particles around its object (rain, snow): <see cref="Count"/> particles
/// moving at <see cref="Velocity"/>, each wrapping round inside <see cref="Volume"/>, drawn as
/// streaks <see cref="StreakLength"/> metres long along their motion (dots when 0). Particles
/// stay put in the world while the box moves with its object (put it on the car or the camera),
/// so driving through rain looks like driving through rain. Motion follows game time (Update),
/// so a pause freezes it; positions are a pure function of the seed and the elapsed time.
/// </summary>
public sealed class ParticleField : Component
{
    private Vector3[] _starts = [];
    private int _seededCount = -1;
    private int _seededWith;

    /// <summary>Number of particles.</summary>
    public int Count { get; set; } = 600;

    /// <summary>Size of the box in metres, centred on the object.</summary>
    public Vector3 Volume { get; set; } = new(24, 12, 36);

    /// <summary>World velocity in metres a second.</summary>
    public Vector3 Velocity { get; set; } = new(0.6f, -14f, 0);

    /// <summary>Streak length in metres along the motion (0 = dots).</summary>
    public float StreakLength { get; set; } = 0.6f;

    public Color Color { get; set; } = new(0.75f, 0.80f, 0.88f, 0.45f);

    /// <summary>Line width in pixels.</summary>
    public float Width { get; set; } = 1f;

    public int Seed { get; set; } = 1;

    /// <summary>Game seconds the field has run.</summary>
    public float Elapsed { get; set; }

    /// <summary>How fast the field's time runs against game time (spray that slows with the car).</summary>
    public float TimeScale { get; set; } = 1f;

    protected override void Update() => Elapsed += Time.DeltaTime * TimeScale;

    /// <summary>World position of particle <paramref name="index"/> now (the head of its streak).</summary>
    public Vector3 ParticlePosition(int index)
    {
        EnsureSeeded();
        var center = Transform.WorldPosition;
        var v = Volume;
        var p = _starts[index] + Velocity * Elapsed - center + v / 2;
        return center - v / 2 + new Vector3(Wrap(p.X, v.X), Wrap(p.Y, v.Y), Wrap(p.Z, v.Z));
    }

    private static float Wrap(float x, float size)
    {
        if (size <= 0) return 0;
        float r = x % size;
        return r < 0 ? r + size : r;
    }

    private void EnsureSeeded()
    {
        if (_seededCount == Count && _seededWith == Seed) return;
        var rng = new System.Random(Seed);
        _starts = new Vector3[Math.Max(0, Count)];
        // Start positions are spread over a large cube; wrapping maps them into the box wherever it is.
        for (int i = 0; i < _starts.Length; i++)
            _starts[i] = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()) * 1000f;
        _seededCount = Count;
        _seededWith = Seed;
    }
}
