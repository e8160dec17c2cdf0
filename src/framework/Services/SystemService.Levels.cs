using System.Globalization;
using System.Text;
using Sumway.Engine;

namespace Tesmo.HyperCasual;

public sealed partial class SystemService
{
    // The level number (as the game's label shows it), when the caller gives one, is added as a last parameter
    // "level", so a report can tell the levels apart.

    public void OnLevelStart(bool sendFirebaseEvent, int level = 0)
    {
        _levelStartTime = Now;
        _levelStartFrame = Clock.FrameCount;
        if (sendFirebaseEvent)
            _firebase?.AddEvent(FirebaseWrapper.EventType.LevelStart, WithLevel([new FirebaseWrapper.Param("total_play_time", TotalPlayTime)], level));
    }

    public void OnLevelEnd(bool sendFirebaseEvent, int totalIncome, int level = 0) => OnLevelFinished("LevelEnd", sendFirebaseEvent, totalIncome, level);

    public void OnLevelFail(bool sendFirebaseEvent, int level = 0) => OnLevelFinished("LevelFail", sendFirebaseEvent, null, level);

    static FirebaseWrapper.Param[] WithLevel(FirebaseWrapper.Param[] parameters, int level) =>
        level > 0 ? [.. parameters, new FirebaseWrapper.Param("level", (long)level)] : parameters;

    void OnLevelFinished(string label, bool sendFirebaseEvent, int? totalIncome, int level)
    {
        double t = Now - _levelStartTime;
        long frames = Clock.FrameCount - _levelStartFrame;
        // A level that ended within the frame it started has no frame time to judge.
        double avgFrameTimeMs = frames > 0 ? t * 1000.0 / frames : double.NaN;
        Log.Info(label + ": t=" + t.ToString("F3", CultureInfo.InvariantCulture) + " avgFrameTime="
                 + avgFrameTimeMs.ToString("F2", CultureInfo.InvariantCulture));
        if (sendFirebaseEvent && _firebase != null)
        {
            double avgSeconds = frames > 0 ? t / frames : 0;
            if (totalIncome is int income)
                _firebase.AddEvent(FirebaseWrapper.EventType.LevelEnd, WithLevel(
                [
                    new FirebaseWrapper.Param("level_time", t),
                    new FirebaseWrapper.Param("avg_frame_time", avgSeconds),
                    new FirebaseWrapper.Param("total_play_time", TotalPlayTime),
                    new FirebaseWrapper.Param("total_Income", (long)income),
                ], level));
            else
                _firebase.AddEvent("ts_level_fail", WithLevel(
                [
                    new FirebaseWrapper.Param("level_time", t),
                    new FirebaseWrapper.Param("avg_frame_time", avgSeconds),
                    new FirebaseWrapper.Param("total_play_time", TotalPlayTime),
                ], level));
        }
        if (frames > 0) TryChangeResolution((float)avgFrameTimeMs);
    }

    // ---- exception reports ----

    void OnLogReceived(string logString, string stackTrace, LogType type)
    {
        if (type != LogType.Exception) return;
        // The log calls back on the thread that wrote; the report touches the analytics queue, which is the main thread's.
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            _mainThread!.Post(() => OnLogReceived(logString, stackTrace, type));
            return;
        }
        // A report that itself fails must not report again.
        if (_reporting) return;
        _reporting = true;
        try { OnException(logString, stackTrace); }
        finally { _reporting = false; }
    }

    internal static List<string> SplitTrace(string? stackTrace, int maxPieces = 8)
    {
        var pieces = new List<string>();
        if (string.IsNullOrEmpty(stackTrace)) return pieces;
        int start = 0;
        while (start < stackTrace.Length)
        {
            if (pieces.Count == maxPieces - 1)
            {
                // The last piece holds the rest, from its first non-empty line on.
                string rest = stackTrace[start..].TrimStart('\n', '\r');
                if (rest.TrimEnd().Length > 0) pieces.Add(rest.TrimEnd('\n', '\r'));
                break;
            }
            int nl = stackTrace.IndexOf('\n', start);
            string line = nl < 0 ? stackTrace[start..] : stackTrace[start..nl];
            line = line.TrimEnd('\r');
            if (line.Trim().Length > 0) pieces.Add(line);
            if (nl < 0) break;
            start = nl + 1;
        }
        return pieces;
    }

    /// <summary>How often one exception (same message and trace) is reported in a run; a loop that throws every frame would otherwise fill the log.</summary>
    public const int MaxReportsPerException = 10;
    readonly Dictionary<string, int> _exceptionReports = new(StringComparer.Ordinal);

    void OnException(string logString, string stackTrace)
    {
        string key = logString + "\n" + stackTrace;
        _exceptionReports.TryGetValue(key, out int reported);
        if (reported >= MaxReportsPerException) return;
        _exceptionReports[key] = ++reported;
        if (reported == MaxReportsPerException)
            Log.Warning($"SystemService: '{logString}' was reported {MaxReportsPerException} times; later ones in this run are not sent");
        var pieces = SplitTrace(stackTrace);
        var parameters = new FirebaseWrapper.Param[pieces.Count + 1];
        parameters[0] = new FirebaseWrapper.Param("message", logString);
        var text = new StringBuilder();
        text.Append("Send Error to Firebase: ").Append(logString).Append('\n');
        for (int i = 0; i < pieces.Count; i++)
        {
            string name = "trace" + (i + 1).ToString(CultureInfo.InvariantCulture);
            parameters[i + 1] = new FirebaseWrapper.Param(name, pieces[i]);
            text.Append('\t').Append(name).Append(": ").Append(pieces[i]).Append('\n');
        }
        Log.Error(text.ToString());
        _firebase?.AddEvent("ts_exception", parameters);
    }
}
