using static SoundSynth.Dsp;

namespace SoundSynth;

/// <summary>
/// The calm music bed: ten bars of soft pads, a plucked arpeggio and a soft bass, with birds chirping now and then.
/// Two periods are rendered through the reverb and the second kept, so the reverb tail of the end flows into the start;
/// the last bar breathes out and the first swells in, so the seam sits on near-silence.
/// </summary>
static class Music
{
    public const int Rate = 22050;
    const float Bar = 3.2f; // 75 beats a minute, four beats a bar

    // F major: Fmaj7, Dm7, Bbmaj7, C6, Fmaj7, Am7, Bbmaj7, Gm7, Dm7, Csus4 — then back to Fmaj7.
    static readonly int[][] Chords =
    [
        [65, 69, 72, 76], [62, 65, 69, 72], [58, 62, 65, 69], [60, 64, 67, 69], [65, 69, 72, 76],
        [57, 60, 64, 67], [58, 62, 65, 69], [55, 58, 62, 65], [62, 65, 69, 72], [60, 65, 67, 72],
    ];
    static readonly int[] Bass = [41, 38, 46, 36, 41, 45, 46, 43, 38, 36];
    static readonly int[] Arpeggio = [0, 2, 1, 3, 2, 1, 3, 2];

    public static float Length => Chords.Length * Bar;

    public static float[] BirdsBed(Random random)
    {
        float period = Length;
        var dry = Buffer(2 * period, Rate);
        var birdTimes = BirdGroups(random, period);
        for (int p = 0; p < 2; p++)
        {
            float at = p * period;
            for (int bar = 0; bar < Chords.Length; bar++) RenderBar(dry, at + bar * Bar, bar);
            foreach (var (time, group) in birdTimes) Birds(dry, at + time, group);
        }

        var wet = Reverb(dry);
        var loop = new float[(int)(period * Rate)];
        int offset = dry.Length - loop.Length;
        for (int i = 0; i < loop.Length; i++) loop[i] = dry[offset + i] + 0.3f * wet[offset + i];
        Edges(loop, Rate, 0.02f, 0.05f);
        Normalize(loop, -6f);
        return loop;
    }

    static void RenderBar(float[] into, float start, int bar)
    {
        bool first = bar == 0, last = bar == Chords.Length - 1;
        // Pads overlap into the next bar, except across the seam.
        float padStart = first ? start : start - 0.3f;
        float padLength = last ? Bar + 0.3f : Bar + 1.3f;
        foreach (int n in Chords[bar])
        {
            float f = Note(n);
            float wobble = 0.2f + 0.05f * (n % 5);
            Mix(into, Rate, padStart, padLength, t => 0.12f * Swell(t, padLength, first ? 1.2f : 0.9f, last ? 1.8f : 1.3f)
                * (1f + 0.12f * MathF.Sin(Tau * wobble * t))
                * (MathF.Sin(Tau * f * t) + 0.7f * MathF.Sin(Tau * f * 1.0035f * t) + 0.7f * MathF.Sin(Tau * f * 0.9965f * t)
                   + 0.15f * MathF.Sin(Tau * 2f * f * t)));
        }

        float bass = Note(Bass[bar]);
        float bassLength = last ? Bar - 0.2f : Bar + 0.4f;
        Mix(into, Rate, start, bassLength, t => 0.22f * Swell(t, bassLength, 0.08f, 1f)
            * (MathF.Sin(Tau * bass * t) + 0.25f * MathF.Sin(Tau * 2f * bass * t)));

        int notes = last ? 4 : Arpeggio.Length;
        for (int k = 0; k < notes; k++)
        {
            if (bar % 2 == 1 && k == 7) continue; // a breath every other bar
            float f = Note(Chords[bar][Arpeggio[k]] + 12);
            float velocity = k % 2 == 0 ? 0.16f : 0.11f;
            Mix(into, Rate, start + k * Bar / 8f, 2.2f, t => velocity * Pluck(t, 0.004f, 0.45f)
                * (MathF.Sin(Tau * f * t) + 0.4f * MathF.Sin(Tau * 2f * f * t) * MathF.Exp(-t / 0.15f)
                   + 0.15f * MathF.Sin(Tau * 3f * f * t) * MathF.Exp(-t / 0.07f)));
        }
    }

    /// <summary>When each group of chirps starts, and how it goes; the same in both rendered periods.</summary>
    static List<(float Time, (float Pitch, float Rise, int Count, float Gap)[] Group)> BirdGroups(Random random, float period)
    {
        var groups = new List<(float, (float, float, int, float)[])>();
        for (float t = 1.5f; t < period - 3f; t += 2.2f + (float)random.NextDouble() * 3.5f)
        {
            int count = random.Next(2, 6);
            var chirps = new (float, float, int, float)[count];
            float pitch = 2600f + (float)random.NextDouble() * 1600f;
            for (int c = 0; c < count; c++)
                chirps[c] = (pitch * (0.95f + 0.1f * (float)random.NextDouble()), random.Next(2) == 0 ? 1.5f : 0.7f,
                    c, 0.09f + (float)random.NextDouble() * 0.07f);
            groups.Add((t, chirps));
        }
        return groups;
    }

    static void Birds(float[] into, float start, (float Pitch, float Rise, int Count, float Gap)[] group)
    {
        float at = start;
        foreach (var (pitch, rise, _, gap) in group)
        {
            const float length = 0.07f;
            var chirp = Sweep(Rate, t => pitch * (1f + (rise - 1f) * t / length) * (1f + 0.06f * MathF.Sin(Tau * 38f * t)));
            Mix(into, Rate, at, length, t => 0.05f * Swell(t, length, 0.01f, 0.04f) * chirp(t));
            at += length + gap;
        }
    }

    /// <summary>A small Schroeder reverb: four parallel combs into two all-passes.</summary>
    static float[] Reverb(float[] dry)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        var wet = new float[dry.Length];
        foreach (int delay in combs)
        {
            int d = delay * Rate / 44100;
            var line = new float[d];
            float damp = 0f;
            for (int i = 0, j = 0; i < dry.Length; i++, j = (j + 1) % d)
            {
                float y = line[j];
                damp = 0.6f * damp + 0.4f * y;
                line[j] = dry[i] + 0.84f * damp;
                wet[i] += 0.25f * y;
            }
        }
        foreach (int delay in new[] { 556, 441 })
        {
            int d = delay * Rate / 44100;
            var line = new float[d];
            for (int i = 0, j = 0; i < wet.Length; i++, j = (j + 1) % d)
            {
                float buffered = line[j];
                float x = wet[i];
                line[j] = x + 0.5f * buffered;
                wet[i] = buffered - x;
            }
        }
        return wet;
    }
}
