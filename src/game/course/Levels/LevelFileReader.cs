using System.Text.Json;

/// <summary>
/// Reads and checks level templates. A broken file is reported with its path and the offending field and
/// gives null, so that the caller treats the template as missing.
/// </summary>
public static class LevelFileReader
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    // Bounds far beyond any real level: a hostile file must not build a world the physics can't hold, loops over
    // road length that never end (float steps stop advancing near 1e8), or number sums that overflow.
    /// <summary>Largest distance from the start line, and largest length or size, in world units.</summary>
    public const float MaxExtent = 10_000f;
    /// <summary>Largest advance per fixed step, of the body or a saw blade.</summary>
    public const float MaxSpeed = 10f;
    /// <summary>Largest number scale.</summary>
    public const float MaxScale = 100f;
    /// <summary>Largest number on an enemy, decreaser or the size curve; a thousand of them still sum inside an int.</summary>
    public const int MaxNumber = 1_000_000;
    /// <summary>Most objects in one list.</summary>
    public const int MaxObjects = 1_000;
    /// <summary>Longest template text: refused before it is parsed, so a huge file can't fill memory with entries.</summary>
    public const int MaxTextLength = 4 << 20;

    /// <summary>Parses <paramref name="json"/>; on failure <paramref name="error"/> names the file and field.</summary>
    public static LevelFile? Parse(string json, string path, out string? error)
    {
        LevelFile? file;
        if (json.Length > MaxTextLength)
        {
            error = $"{path}: level template too long ({json.Length} characters, at most {MaxTextLength})";
            return null;
        }
        try
        {
            file = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            error = $"{path}: malformed level template at '{e.Path ?? "$"}': {FirstLine(e.Message)}";
            return null;
        }
        catch (NotSupportedException e)
        {
            error = $"{path}: malformed level template: {FirstLine(e.Message)}";
            return null;
        }
        if (file == null)
        {
            error = $"{path}: empty level template";
            return null;
        }
        var problem = Validate(file);
        if (problem != null)
        {
            error = $"{path}: invalid level template field '{problem}'";
            return null;
        }
        error = null;
        return file;
    }

    static string FirstLine(string message)
    {
        int nl = message.IndexOf('\n');
        return nl < 0 ? message : message[..nl];
    }

    /// <summary>The path of the first field that can't be built from, or null.</summary>
    static string? Validate(LevelFile f)
    {
        // An explicit null in place of a list reads as null: reported, not walked.
        foreach (var kind in CourseObjectKinds.All)
            if (kind.Entries(f) == null) return $"{kind.ListName}: must be a list";
        bool isLevel = f.Kind == LevelFileKinds.Level;
        if (!isLevel && f.Kind != LevelFileKinds.Additional) return "kind: must be \"level\" or \"additional\"";
        if (f.MaximumSizeNumber is < 1 or > MaxNumber) return $"maximumSizeNumber: must be 1 to {MaxNumber}";
        if (f.CharacterSize is { } cs && !(cs > 0f && cs <= MaxScale)) return $"characterSize: must be positive, at most {MaxScale}";
        if (f.DefaultSize is { } ds && !(ds > 0f && ds <= MaxScale)) return $"defaultSize: must be positive, at most {MaxScale}";
        if (isLevel)
        {
            if (f.Player == null) return "player: a level needs a player";
            if (!Speed(f.Player.Speed)) return $"player.speed: must be positive, at most {MaxSpeed}";
            if (f.Player.MaxSpeedRatioOnMovableGoal is { } r1 && !(r1 > 0f && r1 <= MaxScale))
                return "player.maxSpeedRatioOnMovableGoal: must be positive";
            if (f.Player.SpeedRatioPerGoalPanelOnMovableGoal is { } r2 && !(r2 > 0f && r2 <= MaxScale))
                return "player.speedRatioPerGoalPanelOnMovableGoal: must be positive";
            if (!Size(f.GoalDistance)) return $"goalDistance: must be positive, at most {MaxExtent}";
        }
        if (f.Roads.Length == 0) return "roads: at least one road piece is needed";
        foreach (var kind in CourseObjectKinds.All)
            if (kind.Entries(f)!.Length > MaxObjects) return $"{kind.ListName}: at most {MaxObjects} entries";
        foreach (var kind in CourseObjectKinds.All)
            if (kind.FirstProblem(f) is { } problem) return problem;
        return null;
    }

    /// <summary>A coordinate within reach (false for NaN and infinities).</summary>
    internal static bool Place(float v) => MathF.Abs(v) <= MaxExtent;

    /// <summary>A positive length or size within reach (false for NaN).</summary>
    internal static bool Size(float v) => v > 0f && v <= MaxExtent;

    internal static bool Speed(float v) => v > 0f && v <= MaxSpeed;
}
