namespace SoundSynth;

/// <summary>The few building blocks every clip is made of: buffers, oscillators, envelopes, filters, levels.</summary>
static class Dsp
{
    public const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds, int rate) => new float[(int)MathF.Ceiling(seconds * rate)];

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Rises linearly over <paramref name="attack"/>, then decays exponentially with time constant <paramref name="decay"/>.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Smooth rise over <paramref name="attack"/>, hold, smooth fall over <paramref name="release"/> ending at <paramref name="length"/>.</summary>
    public static float Swell(float t, float length, float attack, float release)
    {
        if (t <= 0f || t >= length) return 0f;
        float a = t < attack ? Smooth(t / attack) : 1f;
        float r = t > length - release ? Smooth((length - t) / release) : 1f;
        return a * r;
    }

    static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Adds a voice rendered sample by sample from <paramref name="start"/> seconds for <paramref name="seconds"/>.</summary>
    public static void Mix(float[] into, int rate, float start, float seconds, Func<float, float> voice)
    {
        int from = Math.Max(0, (int)(start * rate));
        int to = Math.Min(into.Length, (int)((start + seconds) * rate));
        for (int i = from; i < to; i++) into[i] += voice(i / (float)rate - start);
    }

    /// <summary>A sine whose frequency follows <paramref name="frequency"/>(t), integrated so sweeps stay smooth.</summary>
    public static Func<float, float> Sweep(int rate, Func<float, float> frequency)
    {
        float phase = 0f;
        return t =>
        {
            float s = MathF.Sin(phase);
            phase += Tau * frequency(t) / rate;
            if (phase > Tau) phase -= Tau;
            return s;
        };
    }

    public static void LowPass(float[] samples, int rate, float cutoff)
    {
        float a = 1f - MathF.Exp(-Tau * cutoff / rate);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++) samples[i] = y += a * (samples[i] - y);
    }

    public static void HighPass(float[] samples, int rate, float cutoff)
    {
        float a = 1f - MathF.Exp(-Tau * cutoff / rate);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            low += a * (samples[i] - low);
            samples[i] -= low;
        }
    }

    /// <summary>Ramps the first and last few milliseconds so a clip starts and ends at rest.</summary>
    public static void Edges(float[] samples, int rate, float inSeconds = 0.002f, float outSeconds = 0.005f)
    {
        int n = Math.Min(samples.Length / 2, (int)(inSeconds * rate));
        for (int i = 0; i < n; i++) samples[i] *= i / (float)n;
        int m = Math.Min(samples.Length / 2, (int)(outSeconds * rate));
        for (int i = 0; i < m; i++) samples[^(i + 1)] *= i / (float)m;
    }

    /// <summary>Scales to a peak of <paramref name="peakDb"/> dB below full scale.</summary>
    public static void Normalize(float[] samples, float peakDb)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return;
        float gain = MathF.Pow(10f, peakDb / 20f) / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    public static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32767f, 32767f);
        return pcm;
    }
}
