/// <summary>
/// A strong player: it looks well ahead, treats only the dangers it can no longer round as walls, and its finger
/// goes exactly where it means. The level check's strong player and the plain --autoplay.
/// </summary>
public sealed class StrongSteering : IPlayerProfile
{
    public float LookAhead => 9f;
    public float BindingDistance => 2.5f;

    public void Reset() { }

    public float Steer(double time, float deltaTime, float wanted, float bodyX) => wanted;
}
