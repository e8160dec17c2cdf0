using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Sumway.Engine;

namespace Tesmo;

/// <summary>
/// The analytics back end of the desktop game: every event and user property becomes one JSON line appended to
/// "analytics-YYYY-MM-DD.jsonl" in the data folder (one file per UTC day of at most <see cref="MaxFileBytes"/>; the
/// oldest days are removed beyond <see cref="MaxDayFiles"/> files or <see cref="MaxTotalBytes"/> together). Lines are formatted on the main thread, in order, and written through the
/// data store by one worker thread, append-only, so a crash tears at most the last line. The dependency check passes
/// when the data folder takes a file.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk, IServicePort, IDisposable
{
    public const string FilePrefix = "analytics-";
    const string ProbeFileName = "analytics.probe";
    public const string FileExtension = ".jsonl";
    public const int MaxDayFiles = 30;
    /// <summary>The most one day's file holds; the day's later lines are dropped (said once).</summary>
    public const long MaxFileBytes = 8 << 20;
    /// <summary>The most the log's day files hold together, today's counted at its bound.</summary>
    public const long MaxTotalBytes = 64 << 20;

    readonly object _gate = new();
    readonly List<(string File, string Line)> _pending = new();
    readonly HashSet<string> _filesSeen = new(StringComparer.Ordinal);
    readonly ArrayBufferWriter<byte> _buffer = new(512);
    readonly Func<DateTime> _utcNow;
    DataStore? _store;
    MainThreadQueue? _mainThread;
    Log? _log;
    Func<double> _realTime = () => 0;
    Thread? _worker;
    long _sequence;
    long _enqueued, _written;
    bool _stopping;
    bool _writeErrorReported;

    readonly string _prefix;

    /// <param name="filePrefix">The log's file names start with this (another log in the same form, such as attribution's).</param>
    public LocalAnalytics(Func<DateTime>? utcNow = null, string filePrefix = FilePrefix)
    {
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _prefix = filePrefix;
    }

    public void Bind(ServiceHost host)
    {
        _store = host.Store;
        _mainThread = host.MainThread;
        _log = host.Log;
        var clock = host.World.Clock;
        _realTime = () => clock.RealTime;
    }

    /// <summary>Lines handed to the writer and not yet on the disk.</summary>
    public long PendingLines { get { lock (_gate) return _enqueued - _written; } }

    public static string FileNameFor(DateTime utc) => $"{FilePrefix}{utc:yyyy-MM-dd}{FileExtension}";

    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        var store = _store ?? throw new InvalidOperationException("LocalAnalytics is not bound to a world.");
        var result = new TaskCompletionSource<DependencyStatus>();
        // A thread of its own, so the check never waits for a busy thread pool.
        new Thread(() =>
        {
            // The store logs why the folder refused the probe.
            bool writable = store.WriteWhole(ProbeFileName, [(byte)'\n'], flush: false);
            if (writable) store.Delete(ProbeFileName);
            result.SetResult(writable ? DependencyStatus.Available : DependencyStatus.UnavailablePermission);
        }) { IsBackground = true, Name = "analytics check" }.Start();
        return result.Task;
    }

    public void SetUserProperty(string name, string value) => Write("user_property", name, value, null);

    public void LogEvent(string name, AnalyticsParameter[]? parameters) => Write("event", name, null, parameters);

    static readonly JsonEncodedText SeqName = JsonEncodedText.Encode("seq"), UtcName = JsonEncodedText.Encode("utc"),
        TName = JsonEncodedText.Encode("t"), KindName = JsonEncodedText.Encode("kind"), NameName = JsonEncodedText.Encode("name"),
        ValueName = JsonEncodedText.Encode("value"), ParamsName = JsonEncodedText.Encode("params");

    // One writer, file name and day for every line: a busy stream of events costs the main thread little.
    Utf8JsonWriter? _json;
    DateTime _fileDay = DateTime.MinValue;
    string _fileName = "";

    /// <summary>Appends one line of the given kind ("event", "user_property", ...), on the main thread.</summary>
    public void Write(string kind, string name, string? value, AnalyticsParameter[]? parameters)
    {
        var utc = _utcNow();
        if (utc.Date != _fileDay)
        {
            _fileDay = utc.Date;
            _fileName = $"{_prefix}{utc:yyyy-MM-dd}{FileExtension}";
        }
        _buffer.Clear();
        var json = _json ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        json.Reset(_buffer);
        Span<char> utcText = stackalloc char[32];
        utc.TryFormat(utcText, out int utcLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        json.WriteStartObject();
        json.WriteNumber(SeqName, ++_sequence);
        json.WriteString(UtcName, utcText[..utcLength]);
        json.WriteNumber(TName, Math.Round(_realTime(), 3));
        json.WriteString(KindName, kind);
        json.WriteString(NameName, name);
        if (value != null) json.WriteString(ValueName, value);
        if (parameters != null)
        {
            json.WriteStartObject(ParamsName);
            foreach (var p in parameters)
            {
                switch (p.ValueKind)
                {
                    case AnalyticsParameter.Kind.Int: json.WriteNumber(p.Name, p.IntValue); break;
                    case AnalyticsParameter.Kind.Float:
                        if (double.IsFinite(p.FloatValue)) json.WriteNumber(p.Name, p.FloatValue);
                        else json.WriteString(p.Name, p.FloatValue.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: json.WriteString(p.Name, p.StringValue); break;
                }
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        string line = Encoding.UTF8.GetString(_buffer.WrittenSpan);
        lock (_gate)
        {
            _pending.Add((_fileName, line));
            _enqueued++;
            // The worker waits only on an empty list: one wake-up per batch, not per line.
            if (_pending.Count == 1) Monitor.PulseAll(_gate);
        }
        if (_worker == null)
        {
            _worker = new Thread(WriteLoop) { IsBackground = true, Name = _prefix + "log" };
            _worker.Start();
        }
    }

    void WriteLoop()
    {
        var batch = new List<(string File, string Line)>();
        var lines = new List<string>();
        while (true)
        {
            lock (_gate)
            {
                while (_pending.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_pending.Count == 0) return;
                batch.AddRange(_pending);
                _pending.Clear();
            }
            int i = 0;
            while (i < batch.Count)
            {
                string file = batch[i].File;
                lines.Clear();
                while (i < batch.Count && batch[i].File == file) lines.Add(batch[i++].Line);
                WriteLines(file, lines);
            }
            lock (_gate)
            {
                _written += batch.Count;
                Monitor.PulseAll(_gate);
            }
            batch.Clear();
        }
    }

    void WriteLines(string file, List<string> lines)
    {
        try
        {
            if (_filesSeen.Add(file)) RemoveOldDays(file);
            if (_store!.AppendLines(file, lines, maxFileBytes: MaxFileBytes)) return;
            ReportLost(file, lines.Count, "the store refused them");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ReportLost(file, lines.Count, e.Message);
        }
    }

    void ReportLost(string file, int lost, string why)
    {
        bool first = !_writeErrorReported;
        _writeErrorReported = true;
        if (first) _mainThread!.Post(() => _log!.Error($"LocalAnalytics: {lost} lines could not be written to {file}: {why}"));
    }

    /// <summary>
    /// Removes the oldest days while there are more than <see cref="MaxDayFiles"/> files or more than
    /// <see cref="MaxTotalBytes"/> together. Only files named as the log names them, with a day up to today's, are
    /// ever removed: one with another name, or a day still to come (a clock set back), counts but stays.
    /// </summary>
    void RemoveOldDays(string current)
    {
        if (!TryDayOf(current, out var today)) return;
        var names = _store!.Names(_prefix, FileExtension).Where(n => n != current).ToList();
        int count = names.Count + 1;
        long total = MaxFileBytes;
        var removable = new List<(DateTime Day, string Name, long Length)>();
        foreach (var name in names)
        {
            long length = _store.LengthOf(name);
            total += length;
            if (TryDayOf(name, out var day) && day <= today) removable.Add((day, name, length));
        }
        foreach (var (_, name, length) in removable.OrderBy(r => r.Day))
        {
            if (count <= MaxDayFiles && total <= MaxTotalBytes) break;
            if (!_store.Delete(name)) continue;
            count--;
            total -= length;
        }
    }

    /// <summary>The day of a file named as this log names its files ("prefix" + yyyy-MM-dd + ".jsonl"), and only then.</summary>
    bool TryDayOf(string name, out DateTime day)
    {
        day = default;
        if (!name.StartsWith(_prefix, StringComparison.Ordinal) || !name.EndsWith(FileExtension, StringComparison.Ordinal)) return false;
        var date = name.AsSpan(_prefix.Length, name.Length - _prefix.Length - FileExtension.Length);
        return date.Length == 10 && DateTime.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>Waits until every line handed over so far is on the disk (or the time is up).</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_written < _enqueued)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    public void Flush() => Flush(TimeSpan.FromSeconds(3));

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(3));
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _worker?.Join(TimeSpan.FromSeconds(1));
    }
}
