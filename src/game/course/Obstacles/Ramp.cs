using Sumway.Engine;

/// <summary>Throws the body into a jump that peaks <see cref="peakHeight"/> high, <see cref="peakDistance"/> ahead.</summary>
public sealed class Ramp : Component, ICollidable, ICourseJump
{
    internal float _peakHeight = 1f;
    internal float _peakDistance = 2.5f;

    public float peakHeight => _peakHeight;
    public float peakDistance => _peakDistance;

    float ICourseJump.PeakDistance => _peakDistance;
    /// <summary>The width of the ramp's trigger; a ramp built without one is taken as the usual 1.6.</summary>
    public float TakeOffWidth => GetComponent<BoxCollider>()?.Size.X ?? 1.6f;
}
