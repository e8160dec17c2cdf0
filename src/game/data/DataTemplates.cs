using Sumway.Engine;

/// <summary>
/// Makes the data files under one folder loadable as templates by resource path, for level templates and goal panel
/// sets alike: a file is read and checked once, and a broken one is reported with its path and then counts as missing.
/// </summary>
public static class DataTemplates
{
    /// <summary>Parses a data file; null with the reason (path and field) when it is broken.</summary>
    public delegate T? Reader<T>(string text, string path, out string? error) where T : class;

    /// <summary>Builds the object tree of a parsed file under a parent; the name is the file's.</summary>
    public delegate GameObject Builder<T>(World world, T file, Transform? parent, string name) where T : class;

    /// <summary>The templates of one folder as read so far; a file edited since can be read again.</summary>
    public interface ISource
    {
        /// <summary>The folder's resource prefix ("Levels/").</summary>
        string Folder { get; }

        /// <summary>
        /// Reads the file at <paramref name="path"/> again. When it parses, later loads build from the new text; when it
        /// doesn't, the reason (path and field) is returned and what was read before stays in use.
        /// </summary>
        string? Refresh(string path);
    }

    public static ISource Register<T>(World world, string folder, string kind, Reader<T> read, Builder<T> build) where T : class
    {
        var source = new Source<T>(world, folder, kind, read, build);
        world.Resources.RegisterTemplateLoader(source.Find);
        return source;
    }

    sealed class Source<T>(World world, string folder, string kind, Reader<T> read, Builder<T> build) : ISource where T : class
    {
        readonly Dictionary<string, ITemplate?> _cache = new();

        public string Folder => folder;

        public ITemplate? Find(string path)
        {
            if (!path.StartsWith(folder, StringComparison.Ordinal)) return null;
            if (_cache.TryGetValue(path, out var known)) return known;
            var template = Load(path, out var error);
            if (error != null) world.Log.Error(error);
            _cache[path] = template;
            return template;
        }

        public string? Refresh(string path)
        {
            var template = Load(path, out var error);
            // A file that is gone or broken leaves the last good one in place: a half-saved edit must not end the level.
            if (template != null) _cache[path] = template;
            return template != null ? null : error ?? $"{path}: no such {kind}";
        }

        ITemplate? Load(string path, out string? error)
        {
            error = null;
            var text = world.Resources.LoadText(path);
            if (text == null) return null;
            var file = read(text, path, out error);
            if (file == null)
            {
                error ??= $"{path}: unreadable {kind}";
                return null;
            }
            string name = path[(path.LastIndexOf('/') + 1)..];
            return new Template(name, (w, parent) => build(w, file, parent, name));
        }
    }
}
