using System.Text.Json.Serialization;
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>One look of the scene: sky gradient, fog and road colours.</summary>
public sealed class BackgroundSetting
{
    [JsonPropertyName("skyTop")] public string SkyTop { get; set; } = "#5AA9F0";
    [JsonPropertyName("skyHorizon")] public string SkyHorizon { get; set; } = "#CFE9FF";
    [JsonPropertyName("skyBottom")] public string SkyBottom { get; set; } = "#F2F6FF";
    [JsonPropertyName("fogColor")] public string FogColor { get; set; } = "#CFE9FF";
    [JsonPropertyName("roadColor")] public string RoadColor { get; set; } = "#F1EEE9";
    [JsonPropertyName("roadSideColor")] public string RoadSideColor { get; set; } = "#C9C3BA";
    /// <summary>The land far below the road.</summary>
    [JsonPropertyName("groundColor")] public string GroundColor { get; set; } = "#9CCB8A";
    /// <summary>Tree crowns; without one, the ground's colour, darker.</summary>
    [JsonPropertyName("treeColor")] public string? TreeColor { get; set; }
}

/// <summary>
/// Changes the scene's look every few levels. The road pieces of every level share <see cref="RoadMaterial"/>,
/// so a change recolours the road too.
/// </summary>
public sealed class BackgroundManager
{
    public const string AssetPath = "Levels/Backgrounds";

    [JsonPropertyName("_settings")] public BackgroundSetting[] Settings { get; set; } = [new BackgroundSetting()];
    [JsonPropertyName("_changeInterval")] public int ChangeInterval { get; set; } = 5;

    // The scene's materials are not part of the asset, and a read does not build serializers for them.
    [JsonIgnore] public Material RoadMaterial { get; } = new("Road");
    [JsonIgnore] public Material RoadSideMaterial { get; } = new("Road Side");
    /// <summary>The painted lines on the road: the road's colour, much lighter.</summary>
    [JsonIgnore] public Material RoadLineMaterial { get; } = new("Road Line");
    [JsonIgnore] public Material GroundMaterial { get; } = new("Ground");
    /// <summary>Tree crowns on the ground: the ground's colour, darker.</summary>
    [JsonIgnore] public Material GroundDetailMaterial { get; } = new("Ground Detail");

    /// <summary>The settings asset, or one default look (with a logged error) when it is missing or unreadable.</summary>
    public static BackgroundManager Load(World world)
    {
        var manager = world.Resources.LoadJson<BackgroundManager>(AssetPath);
        if (manager == null)
        {
            world.Log.Error($"{AssetPath}: background settings missing; using the default look");
            manager = new BackgroundManager();
        }
        // A null in the list is a look that can't be applied: it is dropped, not stepped on later.
        var settings = manager.Settings?.Where(x => x != null).ToArray() ?? [];
        if (manager.Settings != null && settings.Length != manager.Settings.Length)
            world.Log.Error($"{AssetPath}: {manager.Settings.Length - settings.Length} empty look(s) in _settings skipped");
        manager.Settings = settings.Length == 0 ? [new BackgroundSetting()] : settings;
        manager.Apply(world, manager.Settings[0]);
        return manager;
    }

    public void SetChangeInterval(int changeInterval) => ChangeInterval = changeInterval;

    /// <summary>Levels 0 to interval−1 use the first look, the next interval levels the second, and so on round.</summary>
    public int SettingIndexFor(int level)
    {
        if (ChangeInterval <= 0 || Settings.Length == 0) return -1;
        int k = level / ChangeInterval;
        int i = k % Settings.Length;
        return i < 0 ? i + Settings.Length : i;
    }

    public void UpdateBackground(World world, int level)
    {
        int i = SettingIndexFor(level);
        if (i < 0) return;
        Apply(world, Settings[i]);
    }

    void Apply(World world, BackgroundSetting s)
    {
        var rs = world.RenderSettings;
        rs.SkyTopColor = Parse(s.SkyTop, rs.SkyTopColor);
        rs.SkyHorizonColor = Parse(s.SkyHorizon, rs.SkyHorizonColor);
        rs.SkyBottomColor = Parse(s.SkyBottom, rs.SkyBottomColor);
        rs.FogColor = Parse(s.FogColor, rs.FogColor);
        RoadMaterial.Color = Parse(s.RoadColor, RoadMaterial.Color);
        RoadSideMaterial.Color = Parse(s.RoadSideColor, RoadSideMaterial.Color);
        // Lines read on any road: light on a dark one, white on a pale one.
        var road = RoadMaterial.Color;
        float luminance = 0.2126f * road.R + 0.7152f * road.G + 0.0722f * road.B;
        RoadLineMaterial.Color = luminance < 0.6f ? Color.Lerp(road, Color.White, 0.75f) : Color.White;
        GroundMaterial.Color = Parse(s.GroundColor, GroundMaterial.Color);
        GroundDetailMaterial.Color = Parse(s.TreeColor, Color.Lerp(GroundMaterial.Color, Color.Black, 0.35f));
    }

    static Color Parse(string? hex, Color fallback) => hex != null && Color.TryParseHex(hex, out var c) ? c : fallback;
}
