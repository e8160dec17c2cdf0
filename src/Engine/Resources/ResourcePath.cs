namespace Sumway.Engine;

/// <summary>Checks resource paths: relative, forward slashes, never leaving the asset folder.</summary>
internal static class ResourcePath
{
    /// <summary>The normalised path (forward slashes, no leading "./"), or null when it is unusable or escapes the folder.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) return null;
        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (p.Length >= 2 && p[1] == ':')) return null;
        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") return null;
            parts.Add(part);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    /// <summary>The file of a normalised path inside <paramref name="root"/>, or null if it would land outside it.</summary>
    public static string? FileOf(string root, string normalized, string extension)
    {
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, normalized + extension));
        string prefix = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>".json" from "json" or ".json"; empty stays empty (files without an extension).</summary>
    public static string Extension(string? extension)
    {
        if (string.IsNullOrEmpty(extension)) return "";
        return extension[0] == '.' ? extension : "." + extension;
    }
}
