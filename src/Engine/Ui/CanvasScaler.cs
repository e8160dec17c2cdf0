using System.Numerics;

namespace Sumway.Engine.Ui;

/// <summary>
/// Scales a canvas so that layouts authored for <see cref="ReferenceResolution"/> fit any screen:
/// 0 matches the width, 1 the height, values between blend the two logarithmically.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    float _match;

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public float ComputeScaleFactor(Screen screen)
    {
        float refW = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1080f;
        float refH = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1920f;
        float logW = MathF.Log2(screen.Width / refW);
        float logH = MathF.Log2(screen.Height / refH);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }
}
