/*
 * Maps a number to a colour by finding the first key at or after it and blending from the key
 * before; the constructor's sorting and its guarantee of at least one key are what Evaluate relies
 * on.
 */
using Sumway.Engine;

/// <summary>Colours along [0, 1]: keys sorted by time, linear blends between them, the end colours held beyond.</summary>
public sealed class ColorGradient
{
    readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        // The sort is stable, so keys sharing a time keep their given order.
        _keys = keys.Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) _keys = [(0f, Color.White)];
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        // Infinity also becomes 0 here, not the end colour.
        if (!float.IsFinite(t)) t = 0f;
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < _keys.Length; i++)
        {
            var (t1, c1) = _keys[i];
            if (t > t1) continue;
            var (t0, c0) = _keys[i - 1];
            float span = t1 - t0;
            // Rainbow at 0.5 lies halfway between the keys at 0.4 and 0.6, giving (0.65, 0.865,
            // 0.3).
            return span <= 1e-6f ? c1 : Color.Lerp(c0, c1, (t - t0) / span);
        }
        return _keys[^1].Color;
    }

    /// <summary>The goal's panels from red through the rainbow to violet.</summary>
    public static ColorGradient Rainbow() => new(
        (0f, new Color(1f, 0.27f, 0.3f)),
        (0.2f, new Color(1f, 0.6f, 0.16f)),
        (0.4f, new Color(1f, 0.88f, 0.2f)),
        (0.6f, new Color(0.3f, 0.85f, 0.4f)),
        (0.8f, new Color(0.25f, 0.6f, 1f)),
        (1f, new Color(0.66f, 0.36f, 1f)));
}
