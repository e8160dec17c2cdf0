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

    public static void Register<T>(World world, string folder, string kind, Reader<T> read, Builder<T> build) where T : class
    {
        var cache = new Dictionary<string, ITemplate?>();
        world.Resources.RegisterTemplateLoader(path =>
        {
            if (!path.StartsWith(folder, StringComparison.Ordinal)) return null;
            if (cache.TryGetValue(path, out var known)) return known;
            var template = Load(world, path, kind, read, build);
            cache[path] = template;
            return template;
        });
    }

    static ITemplate? Load<T>(World world, string path, string kind, Reader<T> read, Builder<T> build) where T : class
    {
        var text = world.Resources.LoadText(path);
        if (text == null) return null;
        var file = read(text, path, out var error);
        if (file == null)
        {
            world.Log.Error(error ?? $"{path}: unreadable {kind}");
            return null;
        }
        string name = path[(path.LastIndexOf('/') + 1)..];
        return new Template(name, (w, parent) => build(w, file, parent, name));
    }
}
