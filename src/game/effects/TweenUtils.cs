using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;

/// <summary>Tween housekeeping and the emission-colour tween of a material.</summary>
public static class TweenUtils
{
    /// <summary>Kills the tween without completing it when it is playing; clears the reference in every case.</summary>
    public static void Kill(ref Tween? tweener)
    {
        if (tweener is { IsPlaying: true }) tweener.Kill();
        tweener = null;
    }

    /// <summary>Kills the sequence without completing it when it is playing; clears the reference in every case.</summary>
    public static void Kill(ref Sequence? seq)
    {
        if (seq is { IsPlaying: true }) seq.Kill();
        seq = null;
    }

    /// <summary>The same kill, then a new empty sequence in the reference.</summary>
    public static Sequence KillAndNew(ref Sequence? seq, TweenRunner tweens)
    {
        Kill(ref seq);
        seq = tweens.Sequence();
        return seq;
    }

    /// <summary>Tweens the material's "_EmissionColor" from its current value to <paramref name="color"/>.</summary>
    public static Tween DOEmmison(this Material material, TweenRunner tweens, Color color, float duration) =>
        tweens.To(material.GetEmmisionColor, material.SetEmmisionColor, color, duration);

    public static Color GetEmmisionColor(this Material material) => material.GetColor(Material.EmissionColorProperty);

    public static void SetEmmisionColor(this Material material, Color color) => material.SetColor(Material.EmissionColorProperty, color);
}
