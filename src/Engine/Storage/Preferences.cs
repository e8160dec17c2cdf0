using System.Text.Json.Serialization;
using System.Text.Json;

namespace Sumway.Engine;

/// <summary>
/// Key-value settings of the player (integers, floats and strings), kept as JSON in the data folder.
/// The file is read on first use and written whole and atomically by <see cref="Save"/>. A key holds one kind
/// of value; reading it as another kind gives the default, as does a missing key.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    public const string CorruptSuffix = ".corrupt";

    readonly Func<string> _folder;
    readonly Log _log;
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    string? _path;
    bool _loaded;

    /// <param name="folder">Gives the data folder on first use, so a world that never touches its preferences never touches the disk.</param>
    public Preferences(Func<string> folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    public string FilePath => _path ??= Path.Combine(_folder(), FileName);

    /// <summary>Changes since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Load()._ints.TryGetValue(Checked(key), out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Load()._floats.TryGetValue(Checked(key), out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => Load()._strings.TryGetValue(Checked(key), out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Load().Remove(Checked(key));
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Load().Remove(Checked(key));
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string? value)
    {
        Load().Remove(Checked(key));
        _strings[key] = value ?? "";
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        Load();
        Checked(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (Load().Remove(Checked(key))) IsDirty = true;
    }

    public void DeleteAll()
    {
        Load();
        if (_ints.Count + _floats.Count + _strings.Count == 0) return;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes every value to the file now. False (with a logged error) when the file can't be written; the values stay in memory.</summary>
    public bool Save()
    {
        Load();
        var file = new PreferencesFile { Ints = new(_ints), Floats = new(_floats), Strings = new(_strings) };
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(file, FileOptions));
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences: can't write {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves only when something changed; the world calls it when it shuts down.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    Preferences Load()
    {
        if (_loaded) return this;
        _loaded = true;
        string path = FilePath;
        string text;
        try
        {
            if (!File.Exists(path)) return this;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences: can't read {path}: {e.Message}; starting with empty preferences.");
            return this;
        }

        PreferencesFile? file = null;
        string? reason = null;
        try { file = JsonSerializer.Deserialize<PreferencesFile>(text, FileOptions); }
        catch (JsonException e) { reason = e.Message; }
        if (file == null)
        {
            KeepAside(path, reason ?? "not a preferences object");
            return this;
        }
        Copy(file.Ints, _ints);
        Copy(file.Floats, _floats);
        Copy(file.Strings, _strings);
        return this;
    }

    static void Copy<T>(Dictionary<string, T>? from, Dictionary<string, T> to)
    {
        if (from == null) return;
        foreach (var (k, v) in from)
            if (v is not null) to[k] = v;
    }

    // The broken file may still hold something the player cares about: copy it aside before the next save replaces it.
    void KeepAside(string path, string reason)
    {
        string aside = path + CorruptSuffix;
        try { File.Copy(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = $"(not kept: {e.Message})"; }
        _log.Error($"Preferences: {path} is unreadable ({reason}); starting with empty preferences. The old file is kept as {aside}.");
    }

    // Indented so the file can be read by hand; floats may be NaN or infinite.
    static JsonSerializerOptions FileOptions => JsonRecords.IndentedOptions;

    sealed class PreferencesFile
    {
        [JsonPropertyName("ints")] public Dictionary<string, int>? Ints;
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats;
        [JsonPropertyName("strings")] public Dictionary<string, string>? Strings;
    }
}
