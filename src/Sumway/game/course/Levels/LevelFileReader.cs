/*
 * Parse turns the JSON text of a level template into a LevelFile, or into null and an error text.
 * It deserialises first, which catches bad syntax, unknown names and wrong types, and then has
 * Validate check the values. Validate stops at the first problem, so a file with several faults
 * reports them one at a time. The text is read by the caller; the path serves only the error
 * messages.
 */
using System.Text.Json;

/// <summary>
/// Reads and checks level templates. A broken file is reported with its path and the offending field and
/// gives null, so that the caller treats the template as missing.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Shared because System.Text.Json caches its type metadata per options object. Names are
    /// matched by exact case, and Disallow makes an unknown one an error: a misspelt "lenght" is
    /// reported instead of silently leaving the field at its default.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Parses <paramref name="json"/>; on failure <paramref name="error"/> names the file and field.</summary>
    public static LevelFile? Parse(string json, string path, out string? error)
    {
        LevelFile? file;
        try
        {
            file = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException e)
        {
            // Path is a JSON path such as $.roads[2].length. It can be null, and "$" then stands
            // for the root.
            error = $"{path}: malformed level template at '{e.Path ?? "$"}': {FirstLine(e.Message)}";
            return null;
        }
        catch (NotSupportedException e)
        {
            // Raised for a type the serializer can't handle; this exception carries no Path to
            // report.
            error = $"{path}: malformed level template: {FirstLine(e.Message)}";
            return null;
        }
        // The JSON literal null deserialises to null without an exception. Empty text doesn't get
        // here: it throws a JsonException above.
        if (file == null)
        {
            error = $"{path}: empty level template";
            return null;
        }
        // A problem starts with the field's path, as in "roads[2].length: must be positive". Null
        // means that the checks found nothing.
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
        if (f.MaximumSizeNumber < 1) return "maximumSizeNumber: must be at least 1";
        // Both sizes are optional. A null fails the "<= 0f" pattern and counts as 1 for Finite, so
        // it passes; 0 is caught by the pattern, NaN and infinity by Finite.
        if (f.CharacterSize is <= 0f || !Finite(f.CharacterSize ?? 1f)) return "characterSize: must be positive";
        if (f.DefaultSize is <= 0f || !Finite(f.DefaultSize ?? 1f)) return "defaultSize: must be positive";
        // An additional template may leave out the player and the goal distance; neither is
        // checked for it.
        if (isLevel)
        {
            if (f.Player == null) return "player: a level needs a player";
            // Comparisons with NaN are false, so "!(x > 0f)" refuses NaN where "x <= 0f" would let
            // it through. The checks below written in this form rely on the same rule.
            if (!(f.Player.Speed > 0f) || !Finite(f.Player.Speed)) return "player.speed: must be positive";
            if (!(f.GoalDistance > 0f) || !Finite(f.GoalDistance)) return "goalDistance: must be positive";
        }
        // Asked of both kinds. The other lists may be empty, and their loops then do nothing.
        if (f.Roads.Length == 0) return "roads: at least one road piece is needed";
        for (int i = 0; i < f.Roads.Length; i++)
        {
            var r = f.Roads[i];
            // A list can hold an explicit null, as in [null], so each loop tests the element
            // before reading its fields.
            if (r == null) return $"roads[{i}]";
            if (!Finite(r.X) || !Finite(r.Z)) return $"roads[{i}].x/z";
            if (!(r.Length > 0f) || !Finite(r.Length)) return $"roads[{i}].length: must be positive";
            if (!(r.Width > 0f) || !Finite(r.Width)) return $"roads[{i}].width: must be positive";
        }
        for (int i = 0; i < f.Enemies.Length; i++)
        {
            var e = f.Enemies[i];
            if (e == null) return $"enemies[{i}]";
            if (!Finite(e.X) || !Finite(e.Y) || !Finite(e.Z)) return $"enemies[{i}].x/y/z";
            if (e.Number < 1) return $"enemies[{i}].number: must be at least 1";
        }
        for (int i = 0; i < f.Decreasers.Length; i++)
        {
            var d = f.Decreasers[i];
            if (d == null) return $"decreasers[{i}]";
            if (!Finite(d.X) || !Finite(d.Z)) return $"decreasers[{i}].x/z";
            // Zero passes here, whereas an enemy's number starts at 1.
            if (d.Number < 0) return $"decreasers[{i}].number: must not be negative";
            if (!(d.Width > 0f)) return $"decreasers[{i}].width: must be positive";
            if (!(d.Length > 0f)) return $"decreasers[{i}].length: must be positive";
            if (!(d.Height > 0f)) return $"decreasers[{i}].height: must be positive";
            // Zero is allowed. NaN gets past "< 0f" and is stopped by Finite.
            if (d.MoveDistance < 0f || !Finite(d.MoveDistance)) return $"decreasers[{i}].moveDistance: must not be negative";
            if (!(d.PlayerSpeed > 0f) || !Finite(d.PlayerSpeed)) return $"decreasers[{i}].playerSpeed: must be positive";
        }
        for (int i = 0; i < f.Saws.Length; i++)
        {
            var s = f.Saws[i];
            if (s == null) return $"saws[{i}]";
            if (!Finite(s.X) || !Finite(s.Z)) return $"saws[{i}].x/z";
            if (!(s.RailLength > 0f)) return $"saws[{i}].railLength: must be positive";
            // Both ends are included: -1 and 1 pass, 1.01 is refused.
            if (s.StartPosition is < -1f or > 1f) return $"saws[{i}].startPosition: must lie in [-1, 1]";
            // Zero and negative velocities pass; the value only has to be finite.
            if (!Finite(s.StartVelocity)) return $"saws[{i}].startVelocity";
        }
        for (int i = 0; i < f.Ramps.Length; i++)
        {
            var r = f.Ramps[i];
            if (r == null) return $"ramps[{i}]";
            if (!Finite(r.X) || !Finite(r.Z)) return $"ramps[{i}].x/z";
            if (!(r.Width > 0f) || !(r.Length > 0f)) return $"ramps[{i}].width/length: must be positive";
            // A height of 0 passes, unlike the peak distance below, which must be above 0.
            if (!(r.PeakHeight >= 0f) || !Finite(r.PeakHeight)) return $"ramps[{i}].peakHeight: must not be negative";
            // The arc divides by the peak distance.
            if (!(r.PeakDistance > 0f) || !Finite(r.PeakDistance)) return $"ramps[{i}].peakDistance: must be positive";
        }
        for (int i = 0; i < f.Partitions.Length; i++)
        {
            var p = f.Partitions[i];
            if (p == null) return $"partitions[{i}]";
            if (!Finite(p.X) || !Finite(p.Z)) return $"partitions[{i}].x/z";
            if (!(p.Length > 0f) || !(p.Height > 0f)) return $"partitions[{i}].length/height: must be positive";
        }
        for (int i = 0; i < f.Gates.Length; i++)
        {
            var g = f.Gates[i];
            if (g == null) return $"gates[{i}]";
            if (!Finite(g.X) || !Finite(g.Z)) return $"gates[{i}].x/z";
            if (!(g.Width > 0f)) return $"gates[{i}].width: must be positive";
            // The pattern fails for null as well as for a wrong length, so the indexing after it
            // runs only with exactly three elements. [0, 0, 12] passes, [0, 12] is refused here
            // and [0, 0, 0] by the next check.
            if (g.Destination is not { Length: 3 } || !Finite(g.Destination[0]) || !Finite(g.Destination[1]) || !Finite(g.Destination[2]))
                return $"gates[{i}].destination: needs three numbers";
            // The flight scales its step by the destination's z; one level with or behind the gate never arrives.
            if (!(g.Destination[2] > 0f)) return $"gates[{i}].destination: z must be ahead of the gate";
        }
        return null;
    }

    /// <summary>
    /// False for NaN and both infinities. A JSON number too large for a float, such as 1e39, is
    /// read as infinity rather than rejected, so parsing alone doesn't rule these out.
    /// </summary>
    static bool Finite(float v) => float.IsFinite(v);
}
