namespace Sumway.Engine;

/// <summary>The one random source of a world; seeded from the command line so that runs repeat.</summary>
public sealed class RandomSource
{
    Random _random;

    public RandomSource(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>
    /// Starts the <paramref name="stream"/>th sequence of the same seed: the draws that follow repeat whatever was
    /// drawn before, so a level that restarts its stream plays alike after any history.
    /// </summary>
    public void Restart(long stream) => _random = new Random(Mix(Seed, stream));

    /// <summary>
    /// The stream of the world's <c>EffectsRandom</c>. Streams in use, kept apart: a level's and its retries' from 0 up
    /// (the manager's), the save salts' at −1 (the play data file's), the effects' here.
    /// </summary>
    public const long EffectsStream = -2;

    /// <summary>A seed for another source of the same seed, <paramref name="stream"/> apart (SplitMix64's finaliser).</summary>
    public static int Mix(int seed, long stream)
    {
        ulong z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)stream * 0xBF58476D1CE4E5B9UL + 0x94D049BB133111EBUL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return unchecked((int)(uint)z);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>An integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    public double NextDouble() => _random.NextDouble();

    public void NextBytes(Span<byte> bytes) => _random.NextBytes(bytes);

    /// <summary>A point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public System.Numerics.Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-4f) return v / l;
        }
    }
}
