using Sumway.Engine;

/// <summary>How the body meets a kind of course object; the autoplay bot reads the object by it.</summary>
public enum CourseRole
{
    /// <summary>Floor: the object's position and scale are the piece of road.</summary>
    Road,
    /// <summary>A number absorbed or broken against (<see cref="ICourseNumber"/>).</summary>
    Number,
    /// <summary>Eats the body's number while it pushes through (<see cref="ICourseEater"/>).</summary>
    Eater,
    /// <summary>Cuts the body where it stands (<see cref="ICourseHazard"/>).</summary>
    Hazard,
    /// <summary>Throws the body into a jump (<see cref="ICourseJump"/>).</summary>
    Jump,
    /// <summary>Splits the road into lanes (<see cref="ICourseWall"/>).</summary>
    Wall,
    /// <summary>Nothing to steer for or around.</summary>
    Passage,
}

public interface ICourseNumber
{
    Transform Transform { get; }
    GameObject GameObject { get; }
    int Number { get; }
    bool IsAbsorbed { get; }
    float ContactHalfWidth { get; }

    /// <summary>The body met it: the absorbed total, or 0 when the number is larger than the body's.</summary>
    int OnContact(int playerNumber, System.Numerics.Vector3 playerPosition);
}

public interface ICourseEater
{
    Transform Transform { get; }
    GameObject GameObject { get; }
    int Number { get; }
    int DecreasedNumber { get; }
    float Width { get; }
}

public interface ICourseHazard
{
    Transform Transform { get; }
    /// <summary>How far across the road the cutting part stands from the object's position, now.</summary>
    float HazardOffsetX { get; }
}

public interface ICourseJump
{
    Transform Transform { get; }
    /// <summary>The width of the take-off.</summary>
    float TakeOffWidth { get; }
    /// <summary>Distance from the take-off to the top of the arc; the body lands at twice that.</summary>
    float PeakDistance { get; }
}

public interface ICourseWall
{
    Transform Transform { get; }
    float Length { get; }
}
