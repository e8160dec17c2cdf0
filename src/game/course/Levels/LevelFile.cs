using System.Text.Json.Serialization;

// The level template format of assets/Levels/*.json (documented in assets/Levels/README.md).
// Positions are local to the level root: x across the road, y up, z along the road from the start line.

/// <summary>
/// One level template or additional road piece, as read from its file. Each object list has its entry in
/// <see cref="CourseObjectKinds"/>, which checks and builds it.
/// </summary>
public sealed class LevelFile
{
    /// <summary>"level" (a whole level with its player) or "additional" (a road piece appended behind a level).</summary>
    public string Kind { get; init; } = LevelFileKinds.Level;
    public int MaximumSizeNumber { get; init; } = 300;
    public float? CharacterSize { get; init; }
    public float? DefaultSize { get; init; }
    /// <summary>z of the goal; for an additional piece ignored (its length comes from its roads).</summary>
    public float GoalDistance { get; init; }
    public PlayerSpec? Player { get; init; }
    public RoadSpec[] Roads { get; init; } = [];
    public EnemySpec[] Enemies { get; init; } = [];
    public DecreaserSpec[] Decreasers { get; init; } = [];
    public SawSpec[] Saws { get; init; } = [];
    public RampSpec[] Ramps { get; init; } = [];
    public PartitionSpec[] Partitions { get; init; } = [];
    public GateSpec[] Gates { get; init; } = [];
}

public static class LevelFileKinds
{
    public const string Level = "level";
    public const string Additional = "additional";
}

public sealed class PlayerSpec
{
    /// <summary>Forward advance per fixed step.</summary>
    public float Speed { get; init; } = 0.12f;
    public float? MaxSpeedRatioOnMovableGoal { get; init; }
    public float? SpeedRatioPerGoalPanelOnMovableGoal { get; init; }
}

/// <summary>A floor piece from z to z + length, centred on x.</summary>
public sealed class RoadSpec
{
    public float X { get; init; }
    public float Z { get; init; }
    public float Length { get; init; }
    public float Width { get; init; } = 3f;
}

public sealed class EnemySpec
{
    public float X { get; init; }
    public float Y { get; init; }
    public float Z { get; init; }
    public int Number { get; init; }
}

public sealed class DecreaserSpec
{
    public float X { get; init; }
    public float Z { get; init; }
    public int Number { get; init; }
    public float Width { get; init; } = 1.2f;
    public float Length { get; init; } = 3f;
    public float Height { get; init; } = 0.5f;
    public float MoveDistance { get; init; } = 4f;
    /// <summary>The body's advance per fixed step while it pushes.</summary>
    public float PlayerSpeed { get; init; } = 0.06f;
}

public sealed class SawSpec
{
    public float X { get; init; }
    public float Z { get; init; }
    public float RailLength { get; init; } = 0.5f;
    /// <summary>Where on the rail the blade starts, -1 (left end) to 1 (right end).</summary>
    public float StartPosition { get; init; }
    /// <summary>Sideways speed of the blade in units per fixed step.</summary>
    public float StartVelocity { get; init; } = 0.01f;
}

public sealed class RampSpec
{
    public float X { get; init; }
    public float Z { get; init; }
    public float Width { get; init; } = 1.5f;
    public float Length { get; init; } = 1.2f;
    public float PeakHeight { get; init; } = 1f;
    public float PeakDistance { get; init; } = 2.5f;
}

public sealed class PartitionSpec
{
    public float X { get; init; }
    public float Z { get; init; }
    public float Length { get; init; } = 3f;
    public float Height { get; init; } = 0.4f;
}

public sealed class GateSpec
{
    public float X { get; init; }
    public float Z { get; init; }
    public float Width { get; init; } = 1.5f;
    /// <summary>Offset of the destination from the gate, in world axes; its z must be positive.</summary>
    [JsonPropertyName("destination")]
    public float[] Destination { get; init; } = [0f, 0f, 0f];
}
