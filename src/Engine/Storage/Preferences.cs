using System.Text.Json.Serialization;
using System.Text.Json;

namespace Sumway.Engine;

/// <summary>
/// Key-value settings of the player (integers, floats and strings), kept as JSON in the data folder.
/// The file is read on first use and written whole and atomically by <see cref="Save"/>, both through the data
/// store, which keeps a file it can't read aside. A key holds one kind of value; reading it as another kind gives the
/// default, as does a missing key.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    /// <summary>Far above what the game's settings need; a larger file is treated as damaged, never loaded whole.</summary>
    public const long MaxBytes = 4 << 20;

    readonly DataStore _store;
    readonly Log _log;
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    bool _loaded;

    /// <summary>Nothing is read before the first use, so a world that never touches its preferences never touches the disk.</summary>
    public Preferences(DataStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    public string FilePath => _store.PathOf(FileName);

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

    /// <summary>
    /// Writes every value to the file now. False (with a logged error) when the file can't be written, or while a
    /// damaged file in its place could not be kept aside; the values stay in memory.
    /// </summary>
    public bool Save()
    {
        Load();
        var file = new PreferencesFile { Ints = new(_ints), Floats = new(_floats), Strings = new(_strings) };
        if (!_store.WriteWhole(FileName, JsonSerializer.SerializeToUtf8Bytes(file, FileOptions))) return false;
        IsDirty = false;
        return true;
    }

    /// <summary>Saves only when something changed; the world calls it when it shuts down.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    Preferences Load()
    {
        if (_loaded) return this;
        _loaded = true;
        // Unreadable or oversized files come back Damaged, already kept aside and logged by the store.
        var read = _store.Read(FileName, MaxBytes);
        if (!read.IsOk) return this;

        PreferencesFile? file = null;
        string? reason = null;
        // Decoded like a text file: a byte-order mark is dropped, invalid bytes become replacement characters.
        string text = new StreamReader(new MemoryStream(read.Bytes), System.Text.Encoding.UTF8, true).ReadToEnd();
        try { file = JsonSerializer.Deserialize<PreferencesFile>(text, FileOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        { reason = e.Message; }
        if (file == null)
        {
            _store.KeepAside(FileName, reason ?? "not a preferences object");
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

    // Indented so the file can be read by hand; floats may be NaN or infinite.
    static JsonSerializerOptions FileOptions => JsonRecords.IndentedOptions;

    // Internal, not private, so that the generated serializer of the engine's records can reach it.
    internal sealed class PreferencesFile
    {
        [JsonPropertyName("ints")] public Dictionary<string, int>? Ints;
        [JsonPropertyName("floats")] public Dictionary<string, float>? Floats;
        [JsonPropertyName("strings")] public Dictionary<string, string>? Strings;
    }
}
