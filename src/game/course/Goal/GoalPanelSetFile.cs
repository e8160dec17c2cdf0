using System.Text.Json;
using System.Text.Json.Serialization;

// The panel set format of assets/GoalPanelSets/*.json. Positions are local to the goal: x across the floor, z along
// it from the goal line. Panels are listed in running order; the last one stops every body.

public sealed class GoalPanelSetFile
{
    /// <summary>"index" colours panel i of n at i / (n − 1); "distance" colours by depth.</summary>
    public string ColorMode { get; init; } = "index";
    /// <summary>The set's own colours, replacing the goal's gradient; empty keeps the goal's.</summary>
    public GradientKeySpec[] Gradient { get; init; } = [];
    /// <summary>"coins" or "confetti": the burst played when a panel's coin is collected.</summary>
    public string ObtainFx { get; init; } = "coins";
    public GoalPanelSpec[] Panels { get; init; } = [];
}

public sealed class GradientKeySpec
{
    public float Time { get; init; }
    public string Color { get; init; } = "#FFFFFF";
}

public sealed class GoalPanelSpec
{
    public int Number { get; init; }
    /// <summary>Money on the panel's coin; 0 means the panel carries no coin.</summary>
    public int Money { get; init; }
    public float X { get; init; }
    public float Z { get; init; }
    public float Width { get; init; } = 3.6f;
    public float Height { get; init; } = 2.2f;
    public float Depth { get; init; } = 0.3f;
    /// <summary>Text shown instead of the number (the final panel's "MAX").</summary>
    public string? Label { get; init; }
}

/// <summary>Reads and checks panel set files; a broken one is reported with its path and field and gives null.</summary>
public static class GoalPanelSetReader
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static GoalPanelSetFile? Parse(string json, string path, out string? error)
    {
        GoalPanelSetFile? file;
        try
        {
            file = JsonSerializer.Deserialize<GoalPanelSetFile>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            error = $"{path}: malformed panel set: {e.Message.Split('\n')[0]}";
            return null;
        }
        string? problem = file == null ? "(empty file)" : Validate(file);
        if (problem != null)
        {
            error = $"{path}: invalid panel set field '{problem}'";
            return null;
        }
        error = null;
        return file;
    }

    /// <summary>Most panels (and gradient keys) in one set.</summary>
    public const int MaxPanels = 1_000;

    // The same reach as a level's: beyond it the physics refuses the panels' bodies.
    static bool Place(float v) => MathF.Abs(v) <= LevelFileReader.MaxExtent;

    static bool Size(float v) => v > 0f && v <= LevelFileReader.MaxExtent;

    static string? Validate(GoalPanelSetFile f)
    {
        if (f.ColorMode is not ("index" or "distance")) return "colorMode: must be \"index\" or \"distance\"";
        if (f.ObtainFx is not ("coins" or "confetti")) return "obtainFx: must be \"coins\" or \"confetti\"";
        if (f.Panels is not { Length: > 0 }) return "panels: at least one panel is needed";
        if (f.Panels.Length > MaxPanels) return $"panels: at most {MaxPanels} panels";
        if (f.Gradient == null) return "gradient: must be a list";
        if (f.Gradient.Length > MaxPanels) return $"gradient: at most {MaxPanels} keys";
        for (int i = 0; i < f.Gradient.Length; i++)
        {
            var k = f.Gradient[i];
            if (k == null || !float.IsFinite(k.Time) || !Sumway.Engine.Color.TryParseHex(k.Color, out _)) return $"gradient[{i}]";
        }
        for (int i = 0; i < f.Panels.Length; i++)
        {
            var p = f.Panels[i];
            if (p == null) return $"panels[{i}]";
            if (p.Number < 1) return $"panels[{i}].number: must be at least 1";
            if (p.Money < 0) return $"panels[{i}].money: must not be negative";
            if (!Place(p.X) || !Place(p.Z)) return $"panels[{i}].x/z";
            if (!Size(p.Width) || !Size(p.Height) || !Size(p.Depth)) return $"panels[{i}].width/height/depth: must be positive";
        }
        return null;
    }
}
