using System.Text.Json.Serialization;
using Sumway.Engine;

/// <summary>One entry of a level table: the resource path of a level template.</summary>
public sealed class LevelMetaData
{
    [JsonPropertyName("loadPath")] public string LoadPath { get; set; } = "";
    [JsonPropertyName("guid")] public string Guid { get; set; } = "";
}

/// <summary>What both kinds of level table share: their entries, their name and how an index walks them.</summary>
public abstract class LevelTableAsset
{
    [JsonPropertyName("_levelMetaDataList")] public LevelMetaData[] LevelMetaDataList { get; set; } = [];

    /// <summary>The asset's name, for the start-up log line.</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    public int Count => LevelMetaDataList.Length;

    public int GetLoopCount(int levelIndex) => Count == 0 ? 0 : levelIndex / Count;

    public int GetActualLevelIndex(int levelIndex) => Count == 0 ? 0 : levelIndex % Count;

    /// <summary>Loads "{folder}{tableName}"; null (and a logged file-not-found) when missing or unreadable.</summary>
    protected static T? Load<T>(World world, string folder, string tableName) where T : LevelTableAsset
    {
        string path = folder + tableName;
        var table = world.Resources.LoadJson<T>(path);
        if (table == null)
        {
            world.Log.Exception(new FileNotFoundException(path));
            return null;
        }
        table.LevelMetaDataList ??= [];
        table.Name = tableName;
        return table;
    }
}

/// <summary>The ordered list of level templates; level index n plays entry n mod count.</summary>
public sealed class LevelTable : LevelTableAsset
{
    public const string Folder = "LevelTables/";

    public static LevelTable? Load(World world, string tableName) => Load<LevelTable>(world, Folder, tableName);

    /// <summary>Places a copy of entry (levelIndex mod count) under <paramref name="parent"/>; null when it can't.</summary>
    public Level? Instantiate(World world, int levelIndex, Transform parent)
    {
        if (Count == 0)
        {
            world.Log.Error($"LevelTable {Name}: the table has no entries");
            return null;
        }
        var entry = LevelMetaDataList[GetActualLevelIndex(levelIndex)];
        return TemplateInstantiation.Instantiate<Level>(world, entry?.LoadPath, parent);
    }
}

/// <summary>Road pieces appended behind levels from a given index on.</summary>
public sealed class AdditionalLevelTable : LevelTableAsset
{
    public const string Folder = "AdditionalLevelTables/";

    [JsonPropertyName("_offsetCount")] public int OffsetCount { get; set; }

    public static AdditionalLevelTable? Load(World world, string tableName) =>
        Load<AdditionalLevelTable>(world, Folder, tableName);

    int EntryIndex(int levelIndex) => Math.Max(0, levelIndex - OffsetCount) % Count;

    /// <summary>
    /// Whether level <paramref name="levelIndex"/> gets a road piece. It tests the entry that
    /// <see cref="Instantiate"/> will load, so the two never disagree about an empty entry.
    /// </summary>
    public bool HasLevel(int levelIndex)
    {
        if (Count == 0 || levelIndex < OffsetCount) return false;
        return !string.IsNullOrEmpty(LevelMetaDataList[EntryIndex(levelIndex)]?.LoadPath);
    }

    /// <summary>The template path <see cref="Instantiate"/> loads for the index ("" without entries).</summary>
    public string EntryPath(int levelIndex) => Count == 0 ? "" : LevelMetaDataList[EntryIndex(levelIndex)]?.LoadPath ?? "";

    public AdditionalLevel? Instantiate(World world, int levelIndex, Transform parent)
    {
        if (Count == 0) return null;
        var entry = LevelMetaDataList[EntryIndex(levelIndex)];
        return TemplateInstantiation.Instantiate<AdditionalLevel>(world, entry?.LoadPath, parent);
    }
}

static class TemplateInstantiation
{
    /// <summary>Loads a template and places a copy under the parent, keeping its local placement.</summary>
    public static T? Instantiate<T>(World world, string? path, Transform parent) where T : Component
    {
        if (string.IsNullOrEmpty(path))
        {
            world.Log.Exception(new FileNotFoundException("(empty level path)"));
            return null;
        }
        var template = world.Resources.LoadTemplate(path);
        if (template == null)
        {
            world.Log.Exception(new FileNotFoundException(path));
            return null;
        }
        var go = template.Instantiate(world, parent);
        var component = go.GetComponent<T>();
        if (component == null)
        {
            world.Log.Error($"{path}: the template's root carries no {typeof(T).Name}");
            world.DestroyImmediate(go);
        }
        return component;
    }
}
