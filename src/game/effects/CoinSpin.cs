using Sumway.Engine;

/// <summary>
/// Turns a coin about its upright axis like a real one: it lingers while it shows its face and flips quickly through
/// edge-on. Coins start at different turns, so a row of them never goes edge-on all at once.
/// </summary>
public sealed class CoinSpin : Component
{
    public const float DegreesPerSecond = 160f;
    const float Linger = 0.35f;

    internal float _turn;

    protected override void Awake() => _turn = (Transform.Position.Z * 47f) % 180f;

    protected override void Update()
    {
        _turn = (_turn + DegreesPerSecond * Clock.DeltaTime) % 360f;
        float shown = _turn - Linger * MathF.Sin(2f * _turn * Mathf.Deg2Rad) * Mathf.Rad2Deg;
        Transform.LocalRotation = Rotation.Euler(0f, shown, 0f);
    }
}
