/// <summary>
/// How a kind of player takes in the road and moves the finger: the bot chooses a lane the same way for every
/// profile, over the stretch the profile sees, and the profile turns that choice into where the finger goes.
/// </summary>
public interface IPlayerProfile
{
    /// <summary>How far ahead (along the road) numbers, decreasers and saws are taken into account.</summary>
    float LookAhead { get; }

    /// <summary>A larger number or an unaffordable decreaser closer than this walls the lane off; further on it can still be steered round.</summary>
    float BindingDistance { get; }

    /// <summary>A new run.</summary>
    void Reset();

    /// <summary>
    /// The x the finger steers the body to now, given the x the bot chose at <paramref name="time"/> and the body's
    /// x; called once per decision with that step's <paramref name="deltaTime"/>.
    /// </summary>
    float Steer(double time, float deltaTime, float wanted, float bodyX);
}
