/*
 * Supplies helpers for the engine's tests: a temporary folder, a recorder of log messages and
 * layer numbers. A test writes files through a TempFolder and disposes it to remove them. A
 * LogRecorder subscribes to a world's log in its constructor, so it has to be created before the
 * messages it should hold.
 */
namespace Sumway.Engine.Tests;

/// <summary>A fresh folder under the temp directory, removed when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public string Write(string relative, string text)
    {
        string file = File(relative);
        // Creates missing subfolders first, because WriteAllText fails when the directory does not
        // exist.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // A locked or already missing folder must not fail the test, so both errors are swallowed
        // and files may stay behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Everything a world logged, with the console kept quiet.</summary>
public sealed class LogRecorder
{
    readonly List<(string Message, LogType Type)> _entries = new();

    public LogRecorder(Log log)
    {
        log.WriteToConsole = false;
        log.MessageReceived += (message, _, type) => _entries.Add((message, type));
    }

    public IReadOnlyList<(string Message, LogType Type)> Entries => _entries;

    public int Count(LogType type) => _entries.Count(e => e.Type == type);

    public int Count(LogType type, string fragment) =>
        _entries.Count(e => e.Type == type && e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Filters anew on each enumeration, so messages logged later are included too.
    /// </summary>
    public IEnumerable<string> Errors => _entries.Where(e => e.Type >= LogType.Error).Select(e => e.Message);
}

/// <summary>Layers a game would add above the engine's own, for the physics tests.</summary>
static class TestLayers
{
    public const int Ground = 6;
    public const int Player = 7;
    public const int Piece = 8;
}
