using System.Globalization;
using System.Text;
using Sumway.Engine;

namespace Tesmo;

/// <summary>What the analytics wrapper and the other services need from their surroundings, built by the system service.</summary>
public sealed class ServiceContext
{
    public required Log Log { get; init; }
    /// <summary>Seconds of real time since the world started.</summary>
    public required Func<double> RealTimeSinceStartup { get; init; }
    public required MainThreadQueue MainThread { get; init; }
    public required DataStore Store { get; init; }
    public required IAnalyticsSdk Analytics { get; init; }
    public required ServiceSettings Settings { get; init; }
    /// <summary>Whether the services can be reached: a network, and the services' connection (serves only the remote-configuration fetch).</summary>
    public required Func<bool> SystemNetworkReachable { get; init; }
}

/// <summary>
/// The single door to analytics and remote configuration. Events wait in a queue until the back end's dependency
/// check has succeeded and the user properties are known, then go out in order; after a failed or skipped check they
/// are dropped. Configuration values come from the cache file read at construction; a fetch (when an address is set)
/// refreshes the cache for the next start.
/// </summary>
public sealed partial class FirebaseWrapper
{
    public const string DefaultCacheFileName = "tesmo_firebase_manager_cache.json";
    /// <summary>
    /// 1,048,576 bytes; the same limit is passed to the cache read and to the download, so change
    /// both uses together.
    /// </summary>
    const int MaxCacheBytes = 1 << 20;

    readonly ServiceContext _context;
    readonly Log _log;
    readonly CultureInfo _cultureInfoForTryParse;
    readonly Queue<Event> _eventQueue;
    readonly Dictionary<string, ConfigDataItem> _config;
    readonly FileWriter _fileWriter;
    readonly string _cacheFileName;
    UserProperty? _userProperty;
    bool _fetchForced;
    // The fetch under way, if any, and what drops it at exit.
    Task? _fetch;
    string _fetchUrl = "";
    readonly CancellationTokenSource _abandonFetch = new();

    public FirebaseWrapper(ServiceContext context, FileWriter fileWriter, string? remoteConfigCachePath = null)
    {
        _context = context;
        _log = context.Log;
        _cultureInfoForTryParse = CultureInfo.GetCultureInfo("en-US");
        _fileWriter = fileWriter;
        _config = new Dictionary<string, ConfigDataItem>(StringComparer.Ordinal);
        _cacheFileName = string.IsNullOrEmpty(remoteConfigCachePath) ? DefaultCacheFileName : remoteConfigCachePath;
        // Has to be true before the first AddEvent: Add refuses events when analytics is neither
        // initializing nor ready, so events raised before Initialize would be lost.
        AnalyticsInitializing = true;
        RemoteConfigInitializing = true;
        _log.Info("FirebaseManager() time=" + context.RealTimeSinceStartup().ToString(CultureInfo.InvariantCulture));
        _eventQueue = new Queue<Event>();
        // With a usable cache the configuration is ready before Initialize runs. Otherwise it
        // stays in the initializing state, and the getters find no keys.
        if (LoadCache())
        {
            RemoteConfigReady = true;
            RemoteConfigInitializing = false;
        }
    }

    /// <summary>
    /// Read together with AnalyticsReady: initializing means events are queued, ready means they
    /// can be sent, and neither means that Add drops them.
    /// </summary>
    public bool AnalyticsInitializing { get; private set; }
    public bool RemoteConfigInitializing { get; private set; }
    public bool AnalyticsReady { get; private set; }
    /// <summary>
    /// Says that waiting is over, not that values exist: it is also set when initialization is
    /// skipped, where the table may be empty and the getters fall back to their defaults.
    /// </summary>
    public bool RemoteConfigReady { get; private set; }

    /// <summary>Called on the main thread after a fetched configuration has been written to the cache.</summary>
    public Action? OnRemoteConfigFetched { get; set; }

    /// <summary>Full path of the cache file.</summary>
    public string RemoteConfigCachePath => Path.Combine(_context.Store.Folder, _cacheFileName);

    /// <summary>Events not yet sent.</summary>
    public int QueuedEventCount => _eventQueue.Count;

    public bool UserPropertiesSent => _userProperty?.Sent ?? false;

    /// <summary>
    /// Starts the back end, or settles the flags at once when isInChina is true or starting it
    /// throws. Either way it ends by adding the AppOpen event.
    /// </summary>
    public void Initialize(bool fetchForced, bool isInChina)
    {
        _fetchForced = fetchForced;
        bool skip = isInChina;
        if (isInChina)
        {
            _log.Info("FirebaseManager() IsInChina() == true. skip all.");
        }
        else
        {
            try
            {
                var check = _context.Analytics.CheckDependenciesAsync();
                // The check runs on its own while this method goes on; its outcome reaches the
                // flags only through OnDependencyCheckEnded.
                _context.MainThread.ContinueWith(check, OnDependencyCheckEnded, landOnNextFrame: true);
                StartFetch();
            }
            catch (Exception e)
            {
                _log.Exception(e);
                skip = true;
            }
        }
        if (skip)
        {
            AnalyticsInitializing = false;
            RemoteConfigInitializing = false;
            RemoteConfigReady = true;
        }
        // Start-up time in whole milliseconds: 1.2346 s gives 1234.6, which is sent as 1235.
        double ms = _context.RealTimeSinceStartup() * 1000.0;
        // Comes after the flags are settled: on the normal path the event is queued, while after a
        // skip Add drops it because analytics is neither initializing nor ready.
        AddEvent(EventType.AppOpen, [new Param("arg", (long)Math.Round(ms))]);
    }

    void OnDependencyCheckEnded(Task task)
    {
        try
        {
            // GetResult rethrows the exception of a failed check, which takes a failure to the
            // catch below instead of leaving it unnoticed in the task.
            var status = ((Task<DependencyStatus>)task).GetAwaiter().GetResult();
            _log.Info("FirebaseManager: dependency check ended time=" + _context.RealTimeSinceStartup().ToString("F3", CultureInfo.InvariantCulture)
                      + " status=" + status);
            AnalyticsInitializing = false;
            if (status == DependencyStatus.Available)
            {
                // Must be set before TrySendFirebase, which returns at once while it is false and
                // would leave the waiting events until the next trigger.
                AnalyticsReady = true;
                TrySendFirebase();
                RemoteConfigInitializing = false;
            }
            else
            {
                // AnalyticsReady stays false here, so Add refuses later events and those already
                // queued are not sent.
                _log.Error("Firebase Dependencies error: " + status);
            }
        }
        catch (Exception e)
        {
            _log.Exception(e);
            AnalyticsInitializing = false;
            RemoteConfigInitializing = false;
        }
    }

    public void AddEvent(EventType eventType, Param[]? parameters) => Add(new Event(eventType, parameters));

    public void AddEvent(string customEventName, Param[]? parameters) => Add(new Event(customEventName, parameters));

    /// <summary>
    /// Param keeps only the first 99 characters of the message, so put the telling part first.
    /// </summary>
    public void AddErrorEvent(string message) => AddEvent("ts_error", [new Param("arg", message)]);

    void Add(Event e)
    {
        if (!AnalyticsInitializing && !AnalyticsReady) return;
        _eventQueue.Enqueue(e);
        TrySendFirebase();
    }

    public void SetUserProperty(IEnumerable<KeyValuePair<string, string>> properties)
    {
        // ToArray takes a snapshot, so later changes to the caller's collection have no effect.
        // The new object is unsent, which makes a second call send its properties before the next
        // event.
        _userProperty = new UserProperty(properties.ToArray());
        TrySendFirebase();
    }

    /// <summary>
    /// Called whenever one of its conditions may have changed: the check passed, properties arrived
    /// or an event was added. Calling it too early is harmless, since it returns with the queue
    /// untouched.
    /// </summary>
    void TrySendFirebase()
    {
        if (!AnalyticsReady || _userProperty == null) return;
        var sdk = _context.Analytics;
        if (!_userProperty.Sent)
        {
            var text = new StringBuilder("[FirebaseManager.UserProperty.Send]\n");
            // The try covers the whole list because Sent is set only after the last pair. If the
            // third of five pairs throws, the next attempt sets the first two again.
            try
            {
                foreach (var (key, value) in _userProperty.pairs)
                {
                    sdk.SetUserProperty(key, value);
                    text.Append('\t').Append(key).Append(" = ").Append(value).Append('\n');
                }
                _userProperty.Sent = true;
                _log.Info(text.ToString());
            }
            catch (Exception e)
            {
                // Not sent: tried again at the next send.
                _log.Exception(e);
                // Leaving here keeps the events queued, so none goes out ahead of the user
                // properties.
                return;
            }
        }
        while (_eventQueue.Count > 0) _eventQueue.Dequeue().Send(sdk);
    }

    // ---- remote configuration ----

    bool LoadCache()
    {
        var read = _context.Store.Read(_cacheFileName, MaxCacheBytes);
        if (read.Status == StoredStatus.Missing)
        {
            _log.Warning(read.Problem ?? "no remote-configuration cache");
            return false;
        }
        if (!read.IsOk)
        {
            // The store has logged it and kept the file aside.
            return false;
        }
        string? error;
        string text = "";
        try { text = RemoteConfigFetch.DecodeText(read.Bytes); error = null; }
        catch (DecoderFallbackException e) { error = "not UTF-8 text: " + e.Message; }
        ConfigData data = new();
        if (error != null || !TryParseConfig(text, out data, out error))
        {
            _log.Error($"FirebaseWrapper: remote-configuration cache {_cacheFileName} is damaged: {error}");
            // Kept aside, so the next fetch writes a fresh cache without losing this one.
            _context.Store.KeepAside(_cacheFileName, "not a remote-configuration record");
            return false;
        }
        _config.Clear();
        var dump = new StringBuilder("[Fireabse.RemoteConfig]\n");
        foreach (var item in data.items)
        {
            // A repeated key keeps its last value: the file is read top to bottom.
            if (_config.ContainsKey(item.key)) _log.Warning($"FirebaseWrapper: key '{item.key}' repeats in the cache; the last value counts");
            _config[item.key] = item;
            dump.Append('\t').Append(item.key).Append(" = ").Append(DumpValue(item.stringValue)).Append('\n');
        }
        _log.Info(dump.ToString());
        return true;
    }

    /// <summary>
    /// Shortens values for the log only; the table keeps them whole. 32 characters are shown as
    /// they are, 40 become the first 32 plus "...".
    /// </summary>
    internal static string DumpValue(string value) => value.Length > 32 ? value[..32] + "..." : value;

    /// <summary>A configuration record; items without a key are dropped and values of none read as empty.</summary>
    internal static bool TryParseConfig(string text, out ConfigData data, out string? error)
    {
        if (!JsonRecords.TryDeserialize<ConfigData>(text, out var parsed, out error))
        {
            data = new ConfigData();
            return false;
        }
        var items = new List<ConfigDataItem>();
        // An explicit null for the list counts as an empty one, and a null entry within it is
        // passed over by the key test below.
        foreach (var item in parsed.items ?? [])
        {
            if (string.IsNullOrEmpty(item?.key)) continue;
            items.Add(new ConfigDataItem { key = item.key, stringValue = item.stringValue ?? "" });
        }
        // Builds a fresh record instead of returning the parsed one, so callers get no null list,
        // entry, key or value.
        data = new ConfigData { overrideEnabled = parsed.overrideEnabled, items = items };
        return true;
    }

    /// <summary>
    /// Whether a fetched document has the configuration's list of items: any other JSON object would read as an empty
    /// configuration and wipe the cache.
    /// </summary>
    static bool HoldsItems(string text, out string? error)
    {
        // Preset for a document that parses but has the wrong shape. It is also left set when the
        // result is true, so read it only after false.
        error = "no list of items";
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions
                { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
            var root = document.RootElement;
            // {"a":1} and {"items":null} are refused. {"items":[]} passes, so a server can
            // deliberately empty the configuration.
            return root.ValueKind == System.Text.Json.JsonValueKind.Object && root.TryGetProperty("items", out var items)
                && items.ValueKind == System.Text.Json.JsonValueKind.Array;
        }
        catch (System.Text.Json.JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The record with each key once, holding its last value, as reading the cache takes it; each repeat is logged.
    /// </summary>
    ConfigData WithKeysOnce(ConfigData data, string url)
    {
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        var items = new List<ConfigDataItem>(data.items.Count);
        foreach (var item in data.items)
        {
            if (at.TryGetValue(item.key, out int index))
            {
                _log.Warning($"Remote config: key '{item.key}' repeats in the answer of {url}; the last value is cached");
                items[index] = item;
                continue;
            }
            at[item.key] = items.Count;
            items.Add(item);
        }
        return new ConfigData { overrideEnabled = data.overrideEnabled, items = items };
    }

    public int ConfigCount => _config.Count;

    /// <summary>
    /// Unlike the number overloads, this one reports unreadable text as not found: "TRUE" gives
    /// true, but "1" or "yes" returns false and GetConfigBool uses its default.
    /// </summary>
    public bool GetConfig(string key, out bool value)
    {
        value = false;
        if (!_config.TryGetValue(key, out var item)) return false;
        switch (item.stringValue.ToLowerInvariant())
        {
            case "true": value = true; return true;
            case "false": value = false; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Returns whether the key exists, not whether its text is a number: "abc" gives 0 and true, so
    /// GetConfigInt returns 0 and not its default. Numbers beyond int keep their low 32 bits, so
    /// 4294967297 reads as 1.
    /// </summary>
    public bool GetConfig(string key, out int value)
    {
        value = 0;
        if (!_config.TryGetValue(key, out var item)) return false;
        // Digits only: a sign, a decimal point or white space reads as 0.
        if (long.TryParse(item.stringValue, NumberStyles.None, _cultureInfoForTryParse, out long v)) value = unchecked((int)v);
        return true;
    }

    public bool GetConfig(string key, out float value)
    {
        value = 0f;
        if (!_config.TryGetValue(key, out var item)) return false;
        // The same narrow number style as for integers: "12" reads as 12, while "1.5" and "-2"
        // leave 0 and still count as found.
        if (float.TryParse(item.stringValue, NumberStyles.None, _cultureInfoForTryParse, out float v)) value = v;
        return true;
    }

    /// <summary>
    /// An empty stored value counts as found, so GetConfigString returns it and not the default.
    /// </summary>
    public bool GetConfig(string key, out string? value)
    {
        value = _config.TryGetValue(key, out var item) ? item.stringValue : null;
        return value != null;
    }

    public bool GetConfigBool(string key, bool defaultValue) => GetConfig(key, out bool v) ? v : defaultValue;
    public int GetConfigInt(string key, int defaultValue) => GetConfig(key, out int v) ? v : defaultValue;
    public float GetConfigFloat(string key, float defaultValue) => GetConfig(key, out float v) ? v : defaultValue;
    public string? GetConfigString(string key, string? defaultValue) => GetConfig(key, out string? v) ? v : defaultValue;

    /// <summary>
    /// Removes the file only; values already loaded stay available until the wrapper is built anew.
    /// </summary>
    public void DeleteCache() => DeleteCacheFile(_context.Store, _cacheFileName, _log);

    /// <summary>
    /// Needs no wrapper, so it can run before one is built. It knows only the default name and
    /// leaves a cache with a custom name alone.
    /// </summary>
    public static void DeleteCacheDefaultPath(DataStore store, Log log) => DeleteCacheFile(store, DefaultCacheFileName, log);

    static void DeleteCacheFile(DataStore store, string fileName, Log log)
    {
        // The store logs what it can't delete.
        if (!store.Delete(fileName)) log.Error($"DeleteCache: {fileName} is still there");
    }

    void StartFetch()
    {
        string url = _context.Settings.remoteConfigUrl;
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!RemoteConfigFetch.IsFetchable(url))
        {
            _log.Error($"Remote config: '{url}' is not an http or https address; nothing is fetched");
            return;
        }
        if (!_context.SystemNetworkReachable())
        {
            _log.Warning("Remote config: no network; nothing is fetched");
            return;
        }
        var timeout = TimeSpan.FromSeconds(Math.Clamp(_context.Settings.remoteConfigTimeoutSeconds, 0.1, 30));
        _log.Info($"Remote config: fetching {url} (forced={_fetchForced})");
        var fetch = RemoteConfigFetch.GetAsync(url, timeout, MaxCacheBytes, _abandonFetch.Token);
        _fetch = fetch;
        _fetchUrl = url;
        _context.MainThread.ContinueWith(fetch, t => OnFetched(url, (Task<string>)t, timeout));
    }

    /// <summary>At exit: a fetch still under way is dropped, and the log says so.</summary>
    public void AbandonFetch()
    {
        if (_fetch == null) return;
        _fetch = null;
        _abandonFetch.Cancel();
        _log.Warning($"Remote config: the fetch from {_fetchUrl} was still running at exit and is abandoned; the cache is kept");
    }

    void OnFetched(string url, Task<string> fetch, TimeSpan timeout)
    {
        if (_fetch != fetch) return; // abandoned
        _fetch = null;
        if (!fetch.IsCompletedSuccessfully)
        {
            _log.Warning($"Remote config: fetch from {url} failed: {RemoteConfigFetch.FailureReason(fetch, timeout)}; the cache is kept");
            return;
        }
        if (!HoldsItems(fetch.Result, out string? error) || !TryParseConfig(fetch.Result, out var data, out error))
        {
            _log.Warning($"Remote config: {url} sent no configuration ({error}); the cache is kept");
            return;
        }
        data = WithKeysOnce(data, url);
        _fileWriter.SaveAsync(_cacheFileName, JsonRecords.Serialize(data), err =>
        {
            if (err != null)
            {
                _log.Error($"Remote config: the cache could not be written: {err.Message}");
                return;
            }
            _log.Info($"Remote config: {data.items.Count} values fetched; they count from the next start");
            OnRemoteConfigFetched?.Invoke();
        });
    }
}
