using Sumway.Engine;

namespace Tesmo;

/// <summary>How a read of a file in the data folder ended.</summary>
public enum FileReadStatus { Missing, Ok, Damaged }

/// <summary>A file's bytes, or why there are none.</summary>
public readonly record struct FileRead(FileReadStatus Status, byte[]? Bytes, string? Error);

/// <summary>
/// The files the services keep in the data folder, named relative to it. Whole files are written atomically; logs
/// are appended line by line, so a crash tears at most the last line. Safe to call from a worker thread.
/// </summary>
public interface IServiceFiles
{
    /// <summary>The data folder itself.</summary>
    string Folder { get; }

    /// <summary>The whole file; Damaged when it can't be read or is larger than <paramref name="maxBytes"/>.</summary>
    FileRead Read(string fileName, int maxBytes);

    void WriteWhole(string fileName, ReadOnlySpan<byte> bytes);

    /// <summary>Moves a damaged file aside under a new name, so nothing written in its place loses it.</summary>
    void KeepAside(string fileName);

    void AppendLines(string fileName, IReadOnlyList<string> lines);

    /// <summary>Every complete line; a torn last line (no line feed) is skipped.</summary>
    IReadOnlyList<string> ReadLines(string fileName);

    /// <summary>File names (relative) in a folder of the data folder that match a pattern, sorted by name.</summary>
    IReadOnlyList<string> List(string folder, string pattern);

    void Delete(string fileName);

    /// <summary>Creates the folder and proves it takes a file; the reason when it doesn't.</summary>
    bool TryMakeWritable(string folder, out string? error);
}

/// <summary>The service files on the disk below the data folder; names that would leave it are refused.</summary>
public sealed class DataFolderFiles(string folder) : IServiceFiles
{
    public string Folder { get; } = Path.GetFullPath(folder);

    string Full(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || Path.IsPathRooted(fileName))
            throw new ArgumentException($"'{fileName}' is not a file name inside the data folder.");
        string full = Path.GetFullPath(Path.Combine(Folder, fileName));
        string root = Folder.EndsWith(Path.DirectorySeparatorChar) ? Folder : Folder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' leaves the data folder.");
        return full;
    }

    public FileRead Read(string fileName, int maxBytes)
    {
        string path = Full(fileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new FileRead(FileReadStatus.Missing, null, $"{fileName} does not exist");
            if (info.Length > maxBytes) return new FileRead(FileReadStatus.Damaged, null, $"{fileName} is larger than {maxBytes} bytes");
            return new FileRead(FileReadStatus.Ok, File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or FileNotFoundException)
        {
            return new FileRead(FileReadStatus.Missing, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(FileReadStatus.Damaged, null, e.Message);
        }
    }

    public void WriteWhole(string fileName, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(Full(fileName), bytes);

    public void KeepAside(string fileName)
    {
        string path = Full(fileName);
        if (!File.Exists(path)) return;
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        File.Move(path, aside);
    }

    public void AppendLines(string fileName, IReadOnlyList<string> lines)
    {
        string path = Full(fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        // A torn line left by a crash is closed first, so the next line starts clean.
        if (stream.Length > 0 && LastByte(path) != (byte)'\n') stream.WriteByte((byte)'\n');
        using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
        foreach (var line in lines)
        {
            writer.Write(line);
            writer.Write('\n');
        }
        writer.Flush();
        stream.Flush(flushToDisk: false);
    }

    static int LastByte(string path)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (read.Length == 0) return -1;
        read.Seek(-1, SeekOrigin.End);
        return read.ReadByte();
    }

    public IReadOnlyList<string> ReadLines(string fileName)
    {
        string path = Full(fileName);
        if (!File.Exists(path)) return Array.Empty<string>();
        string text = File.ReadAllText(path);
        var lines = new List<string>();
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            if (nl < 0) break; // the rest is a torn line
            if (nl > start) lines.Add(text[start..nl]);
            start = nl + 1;
        }
        return lines;
    }

    public IReadOnlyList<string> List(string folder, string pattern)
    {
        string dir = Full(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var names = Directory.GetFiles(dir, pattern).Select(p => Path.GetRelativePath(Folder, p).Replace(Path.DirectorySeparatorChar, '/')).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void Delete(string fileName) => File.Delete(Full(fileName));

    public bool TryMakeWritable(string folder, out string? error)
    {
        try
        {
            string dir = Full(folder);
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".probe-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
