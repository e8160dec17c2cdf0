using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>One look of the scene: sky gradient, fog and road colours.</summary>
public sealed class BackgroundSetting
{
    public string skyTop { get; set; } = "#5AA9F0";
    public string skyHorizon { get; set; } = "#CFE9FF";
    public string skyBottom { get; set; } = "#F2F6FF";
    public string fogColor { get; set; } = "#CFE9FF";
    public string roadColor { get; set; } = "#F1EEE9";
    public string roadSideColor { get; set; } = "#C9C3BA";
    /// <summary>The land far below the road.</summary>
    public string groundColor { get; set; } = "#9CCB8A";
}

/// <summary>
/// Changes the scene's look every few levels. The road pieces of every level share <see cref="RoadMaterial"/>,
/// so a change recolours the road too.
/// </summary>
public sealed class BackgroundManager
{
    public const string AssetPath = "Levels/Backgrounds";

    public BackgroundSetting[] _settings { get; set; } = [new BackgroundSetting()];
    public int _changeInterval { get; set; } = 5;

    public Material RoadMaterial { get; } = new("Road");
    public Material RoadSideMaterial { get; } = new("Road Side");
    /// <summary>The painted lines on the road: the road's colour, much lighter.</summary>
    public Material RoadLineMaterial { get; } = new("Road Line");
    public Material GroundMaterial { get; } = new("Ground");
    /// <summary>Tree crowns on the ground: the ground's colour, darker.</summary>
    public Material GroundDetailMaterial { get; } = new("Ground Detail");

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
        var settings = manager._settings?.Where(x => x != null).ToArray() ?? [];
        if (manager._settings != null && settings.Length != manager._settings.Length)
            world.Log.Error($"{AssetPath}: {manager._settings.Length - settings.Length} empty look(s) in _settings skipped");
        manager._settings = settings.Length == 0 ? [new BackgroundSetting()] : settings;
        manager.Apply(world, manager._settings[0]);
        return manager;
    }

    public void SetChangeInterval(int changeInterval) => _changeInterval = changeInterval;

    /// <summary>Levels 0 to interval−1 use the first look, the next interval levels the second, and so on round.</summary>
    public int SettingIndexFor(int level)
    {
        if (_changeInterval <= 0 || _settings.Length == 0) return -1;
        int k = level / _changeInterval;
        int i = k % _settings.Length;
        return i < 0 ? i + _settings.Length : i;
    }

    public void UpdateBackground(World world, int level)
    {
        int i = SettingIndexFor(level);
        if (i < 0) return;
        Apply(world, _settings[i]);
    }

    void Apply(World world, BackgroundSetting s)
    {
        var rs = world.RenderSettings;
        rs.SkyTopColor = Parse(s.skyTop, rs.SkyTopColor);
        rs.SkyHorizonColor = Parse(s.skyHorizon, rs.SkyHorizonColor);
        rs.SkyBottomColor = Parse(s.skyBottom, rs.SkyBottomColor);
        rs.FogColor = Parse(s.fogColor, rs.FogColor);
        RoadMaterial.Color = Parse(s.roadColor, RoadMaterial.Color);
        RoadSideMaterial.Color = Parse(s.roadSideColor, RoadSideMaterial.Color);
        RoadLineMaterial.Color = Color.Lerp(RoadMaterial.Color, Color.White, 0.6f);
        GroundMaterial.Color = Parse(s.groundColor, GroundMaterial.Color);
        GroundDetailMaterial.Color = Color.Lerp(GroundMaterial.Color, Color.Black, 0.35f);
    }

    static Color Parse(string? hex, Color fallback) => hex != null && Color.TryParseHex(hex, out var c) ? c : fallback;
}
