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
        if (f.Roads == null) return "roads: must be a list";
        if (f.Enemies == null) return "enemies: must be a list";
        if (f.Decreasers == null) return "decreasers: must be a list";
        if (f.Saws == null) return "saws: must be a list";
        if (f.Ramps == null) return "ramps: must be a list";
        if (f.Partitions == null) return "partitions: must be a list";
        if (f.Gates == null) return "gates: must be a list";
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
        foreach (var (list, count) in new (string, int)[]
                 {
                     ("roads", f.Roads.Length), ("enemies", f.Enemies.Length), ("decreasers", f.Decreasers.Length),
                     ("saws", f.Saws.Length), ("ramps", f.Ramps.Length), ("partitions", f.Partitions.Length), ("gates", f.Gates.Length),
                 })
            if (count > MaxObjects) return $"{list}: at most {MaxObjects} entries";
        for (int i = 0; i < f.Roads.Length; i++)
        {
            var r = f.Roads[i];
            if (r == null) return $"roads[{i}]";
            if (!Place(r.X) || !Place(r.Z)) return $"roads[{i}].x/z";
            if (!Size(r.Length)) return $"roads[{i}].length: must be positive";
            if (!Size(r.Width)) return $"roads[{i}].width: must be positive";
            if (!Place(r.Z + r.Length)) return $"roads[{i}].length: ends too far away";
        }
        for (int i = 0; i < f.Enemies.Length; i++)
        {
            var e = f.Enemies[i];
            if (e == null) return $"enemies[{i}]";
            if (!Place(e.X) || !Place(e.Y) || !Place(e.Z)) return $"enemies[{i}].x/y/z";
            if (e.Number is < 1 or > MaxNumber) return $"enemies[{i}].number: must be 1 to {MaxNumber}";
        }
        for (int i = 0; i < f.Decreasers.Length; i++)
        {
            var d = f.Decreasers[i];
            if (d == null) return $"decreasers[{i}]";
            if (!Place(d.X) || !Place(d.Z)) return $"decreasers[{i}].x/z";
            if (d.Number is < 0 or > MaxNumber) return $"decreasers[{i}].number: must be 0 to {MaxNumber}";
            if (!Size(d.Width)) return $"decreasers[{i}].width: must be positive";
            if (!Size(d.Length)) return $"decreasers[{i}].length: must be positive";
            if (!Size(d.Height)) return $"decreasers[{i}].height: must be positive";
            if (!(d.MoveDistance >= 0f && d.MoveDistance <= MaxExtent)) return $"decreasers[{i}].moveDistance: must not be negative";
            if (!Speed(d.PlayerSpeed)) return $"decreasers[{i}].playerSpeed: must be positive";
        }
        for (int i = 0; i < f.Saws.Length; i++)
        {
            var s = f.Saws[i];
            if (s == null) return $"saws[{i}]";
            if (!Place(s.X) || !Place(s.Z)) return $"saws[{i}].x/z";
            if (!Size(s.RailLength)) return $"saws[{i}].railLength: must be positive";
            if (!(s.StartPosition is >= -1f and <= 1f)) return $"saws[{i}].startPosition: must lie in [-1, 1]";
            if (!(MathF.Abs(s.StartVelocity) <= MaxSpeed)) return $"saws[{i}].startVelocity";
        }
        for (int i = 0; i < f.Ramps.Length; i++)
        {
            var r = f.Ramps[i];
            if (r == null) return $"ramps[{i}]";
            if (!Place(r.X) || !Place(r.Z)) return $"ramps[{i}].x/z";
            if (!Size(r.Width) || !Size(r.Length)) return $"ramps[{i}].width/length: must be positive";
            if (!(r.PeakHeight >= 0f && r.PeakHeight <= MaxExtent)) return $"ramps[{i}].peakHeight: must not be negative";
            // The arc divides by the peak distance.
            if (!Size(r.PeakDistance)) return $"ramps[{i}].peakDistance: must be positive";
        }
        for (int i = 0; i < f.Partitions.Length; i++)
        {
            var p = f.Partitions[i];
            if (p == null) return $"partitions[{i}]";
            if (!Place(p.X) || !Place(p.Z)) return $"partitions[{i}].x/z";
            if (!Size(p.Length) || !Size(p.Height)) return $"partitions[{i}].length/height: must be positive";
        }
        for (int i = 0; i < f.Gates.Length; i++)
        {
            var g = f.Gates[i];
            if (g == null) return $"gates[{i}]";
            if (!Place(g.X) || !Place(g.Z)) return $"gates[{i}].x/z";
            if (!Size(g.Width)) return $"gates[{i}].width: must be positive";
            if (g.Destination is not { Length: 3 } || !Place(g.Destination[0]) || !Place(g.Destination[1]) || !Place(g.Destination[2]))
                return $"gates[{i}].destination: needs three numbers";
            // The flight scales its step by the destination's z; one level with or behind the gate never arrives.
            if (!(g.Destination[2] > 0f)) return $"gates[{i}].destination: z must be ahead of the gate";
        }
        return null;
    }

    /// <summary>A coordinate within reach (false for NaN and infinities).</summary>
    static bool Place(float v) => MathF.Abs(v) <= MaxExtent;

    /// <summary>A positive length or size within reach (false for NaN).</summary>
    static bool Size(float v) => v > 0f && v <= MaxExtent;

    static bool Speed(float v) => v > 0f && v <= MaxSpeed;
}
