using System.Numerics;

/// <summary>What a level's set-up hands each of its course objects (<see cref="CourseObjectKind"/>'s set-up step).</summary>
/// <param name="Additional">The road piece appended behind the level, whose objects are under it, or null.</param>
/// <param name="PlayerNumber">The body's number as the run starts.</param>
public sealed record LevelSetUp(Level Level, AdditionalLevel? Additional, int PlayerNumber, Vector3 CameraPosition,
    float SpeedMultiplier, bool Mirror);
