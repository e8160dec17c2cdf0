/// <summary>The files of a few folders under a root, by their write time and length: what changed between two looks.</summary>
public sealed class FolderSnapshot
{
    readonly Dictionary<string, (long Ticks, long Length)> _files;

    FolderSnapshot(Dictionary<string, (long, long)> files) => _files = files;

    /// <summary>The plain files directly in each folder (paths relative to the root, with '/'); a missing folder holds none.</summary>
    public static FolderSnapshot Take(string root, IEnumerable<string> folders)
    {
        var files = new Dictionary<string, (long, long)>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            var dir = new DirectoryInfo(Path.Combine(root, folder));
            if (!dir.Exists) continue;
            try
            {
                foreach (var f in dir.EnumerateFiles())
                    if (f.LinkTarget == null) files[folder + "/" + f.Name] = (f.LastWriteTimeUtc.Ticks, f.Length);
            }
            // A folder replaced while it is listed is listed again at the next look.
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return new FolderSnapshot(files);
    }

    /// <summary>Files that are new or written since <paramref name="before"/>, in order; removed ones are not changes to read.</summary>
    public List<string> ChangedSince(FolderSnapshot before) =>
        _files.Where(f => !before._files.TryGetValue(f.Key, out var old) || old != f.Value)
            .Select(f => f.Key).Order(StringComparer.Ordinal).ToList();
}
