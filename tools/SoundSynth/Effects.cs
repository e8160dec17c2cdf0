using static SoundSynth.Dsp;

namespace SoundSynth;

/// <summary>The game's sound effects, 44.1 kHz mono.</summary>
static class Effects
{
    public const int Rate = 44100;

    // Major-scale steps from G4: each pop index sounds one step higher.
    static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11];

    public static float PopPitch(int index)
    {
        int step = index - 1;
        return Note(67 + 12 * (step / 7) + Scale[step % 7]);
    }

    /// <summary>A round, bright pop: a sine that drops quickly into its note, with a soft click in front.</summary>
    public static float[] Pop(int index, Random random)
    {
        float f = PopPitch(index);
        float length = 0.22f - 0.004f * index;
        var buf = Buffer(length, Rate);
        var body = Sweep(Rate, t => f * (1f + 0.7f * MathF.Exp(-t / 0.012f)));
        var overtone = Sweep(Rate, t => 2f * f * (1f + 0.5f * MathF.Exp(-t / 0.01f)));
        Mix(buf, Rate, 0f, length, t => Pluck(t, 0.002f, 0.045f) * (body(t) + 0.25f * overtone(t) * MathF.Exp(-t / 0.02f)));
        var click = Buffer(0.01f, Rate);
        Mix(click, Rate, 0f, 0.01f, t => (float)(random.NextDouble() * 2 - 1) * MathF.Exp(-t / 0.0015f));
        HighPass(click, Rate, 2500f);
        for (int i = 0; i < click.Length; i++) buf[i] += 0.3f * click[i];
        Edges(buf, Rate);
        Normalize(buf, -3f);
        return buf;
    }

    /// <summary>A counting loop: four wooden ticks, alternately high and low, that repeat without a seam.</summary>
    public static float[] Decrease()
    {
        const float length = 0.5f;
        var buf = Buffer(length, Rate);
        float[] pitches = [1480f, 1110f, 1480f, 1110f];
        for (int k = 0; k < 4; k++)
        {
            float f = pitches[k];
            var tone = Sweep(Rate, t => f * (1f - 0.08f * t / 0.03f));
            // Ticks sit a little after each quarter so the seam falls in the quiet between two ticks.
            Mix(buf, Rate, 0.03f + k * 0.125f, 0.124f, t =>
                Pluck(t, 0.001f, 0.018f) * (tone(t) + 0.35f * MathF.Sin(Tau * 2.7f * f * t) * MathF.Exp(-t / 0.006f)));
        }
        Edges(buf, Rate, 0.0005f, 0.003f);
        Normalize(buf, -6f);
        return buf;
    }

    /// <summary>A heavy knock: a falling low thump under a burst of crunchy noise.</summary>
    public static float[] Hit(Random random)
    {
        const float length = 0.45f;
        var buf = Buffer(length, Rate);
        var thump = Sweep(Rate, t => 45f + 120f * MathF.Exp(-t / 0.05f));
        Mix(buf, Rate, 0f, length, t => Pluck(t, 0.002f, 0.11f) * thump(t));
        var noise = Buffer(length, Rate);
        Mix(noise, Rate, 0f, length, t => (float)(random.NextDouble() * 2 - 1) * Pluck(t, 0.001f, 0.035f));
        LowPass(noise, Rate, 2200f);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(1.6f * (buf[i] + 0.8f * noise[i]));
        Edges(buf, Rate);
        Normalize(buf, -2f);
        return buf;
    }

    /// <summary>A rubbery boing: a wobbling tone that springs up and settles.</summary>
    public static float[] Bounce()
    {
        const float length = 0.42f;
        var buf = Buffer(length, Rate);
        var tone = Sweep(Rate, t => 260f + 180f * MathF.Exp(-t / 0.08f) * MathF.Sin(Tau * 11f * t) + 120f * (1f - MathF.Exp(-t / 0.05f)));
        Mix(buf, Rate, 0f, length, t =>
        {
            float s = tone(t);
            return Pluck(t, 0.004f, 0.12f) * (s + 0.3f * s * s * s);
        });
        Edges(buf, Rate);
        Normalize(buf, -3f);
        return buf;
    }

    /// <summary>A bell with a few inharmonic partials, like a celesta.</summary>
    static Func<float, float> Bell(float f, float decay) => t =>
        Pluck(t, 0.003f, decay) * (MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * 2f * f * t) * MathF.Exp(-t / (decay * 0.4f))
            + 0.12f * MathF.Sin(Tau * 3.01f * f * t) * MathF.Exp(-t / (decay * 0.2f)));

    /// <summary>A bright rising arpeggio landing on a held major chord.</summary>
    public static float[] LevelComplete()
    {
        const float length = 2.2f;
        var buf = Buffer(length, Rate);
        float[] run = [72, 76, 79, 84, 88];
        for (int k = 0; k < run.Length; k++) Mix(buf, Rate, k * 0.11f, length - k * 0.11f, Bell(Note(run[k]), 0.35f));
        foreach (float n in new float[] { 72, 76, 79, 84 })
        {
            float f = Note(n);
            Mix(buf, Rate, 0.6f, 1.6f, t => 0.35f * Swell(t, 1.6f, 0.03f, 1.2f) *
                (MathF.Sin(Tau * f * t) + 0.2f * MathF.Sin(Tau * 2f * f * t)) * (1f + 0.15f * MathF.Sin(Tau * 5f * t)));
        }
        Edges(buf, Rate);
        Normalize(buf, -3f);
        return buf;
    }

    /// <summary>A short, dry interface click.</summary>
    public static float[] Click(Random random)
    {
        const float length = 0.045f;
        var buf = Buffer(length, Rate);
        Mix(buf, Rate, 0f, length, t => Pluck(t, 0.0005f, 0.006f) *
            (MathF.Sin(Tau * 1800f * t) + 0.5f * (float)(random.NextDouble() * 2 - 1)));
        HighPass(buf, Rate, 600f);
        Edges(buf, Rate, 0.0003f, 0.003f);
        Normalize(buf, -4f);
        return buf;
    }

    /// <summary>A sparkling win jingle: a quick run up, then a shimmering chord.</summary>
    public static float[] Win(Random random)
    {
        const float length = 1.5f;
        var buf = Buffer(length, Rate);
        float[] run = [79, 83, 86, 91];
        for (int k = 0; k < run.Length; k++) Mix(buf, Rate, k * 0.08f, length - k * 0.08f, Bell(Note(run[k]), 0.25f));
        foreach (float n in new float[] { 79, 83, 86, 91, 95 })
            Mix(buf, Rate, 0.34f, 1.1f, Bell(Note(n), 0.4f));
        for (int k = 0; k < 9; k++)
        {
            float at = 0.35f + (float)random.NextDouble() * 0.7f;
            float f = Note(96 + random.Next(0, 12));
            Mix(buf, Rate, at, 0.15f, t => 0.15f * Pluck(t, 0.001f, 0.03f) * MathF.Sin(Tau * f * t));
        }
        Edges(buf, Rate);
        Normalize(buf, -3f);
        return buf;
    }

    /// <summary>A bubble bursting: a quick upward bloop.</summary>
    public static float[] BubblePop()
    {
        const float length = 0.14f;
        var buf = Buffer(length, Rate);
        var tone = Sweep(Rate, t => 380f + 1400f * MathF.Min(1f, t / 0.05f) * MathF.Min(1f, t / 0.05f));
        Mix(buf, Rate, 0f, length, t => Swell(t, length, 0.004f, 0.07f) * tone(t));
        Edges(buf, Rate);
        Normalize(buf, -3f);
        return buf;
    }
}
