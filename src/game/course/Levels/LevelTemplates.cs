using Sumway.Engine;

/// <summary>
/// Makes the level files under "Levels/" loadable as templates by resource path. A file is read and checked once;
/// a broken one is reported with its path and field and then counts as missing.
/// </summary>
public static class LevelTemplates
{
    public const string Folder = "Levels/";

    public static DataTemplates.ISource Register(World world, CourseAssets assets) =>
        DataTemplates.Register<LevelFile>(world, Folder, "level template", LevelFileReader.Parse,
            (w, file, parent, name) => LevelBuilder.Build(w, file, parent, assets, name));
}
