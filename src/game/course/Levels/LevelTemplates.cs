using Sumway.Engine;

/// <summary>
/// Makes the level files under "Levels/" loadable as templates by resource path. A file is read and checked once;
/// a broken one is reported with its path and field and then counts as missing.
/// </summary>
public static class LevelTemplates
{
    public const string Folder = "Levels/";

    public static void Register(World world, CourseAssets assets)
    {
        var cache = new Dictionary<string, ITemplate?>();
        world.Resources.RegisterTemplateLoader(path =>
        {
            if (!path.StartsWith(Folder, StringComparison.Ordinal)) return null;
            if (cache.TryGetValue(path, out var known)) return known;
            var template = Load(world, path, assets);
            cache[path] = template;
            return template;
        });
    }

    static ITemplate? Load(World world, string path, CourseAssets assets)
    {
        var text = world.Resources.LoadText(path);
        if (text == null) return null;
        var file = LevelFileReader.Parse(text, path, out var error);
        if (file == null)
        {
            world.Log.Error(error ?? $"{path}: unreadable level template");
            return null;
        }
        string name = path[(path.LastIndexOf('/') + 1)..];
        return new Template(name, (w, parent) => LevelBuilder.Build(w, file, parent, assets, name));
    }
}
