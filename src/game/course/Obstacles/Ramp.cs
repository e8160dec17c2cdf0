using Sumway.Engine;

/// <summary>Throws the body into a jump that peaks <see cref="peakHeight"/> high, <see cref="peakDistance"/> ahead.</summary>
public sealed class Ramp : Component, ICollidable
{
    internal float _peakHeight = 1f;
    internal float _peakDistance = 2.5f;

    public float peakHeight => _peakHeight;
    public float peakDistance => _peakDistance;
}
