// Draws the interface icons into assets/Sprites and the game's icon into assets/Icons: `dotnet run --project tools/IconGen [-- <output folder>]`.
// The PNGs are committed; run this again only after changing a shape.
using Sumway.IconGen;

string output = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "assets", "Sprites");
// Does nothing if the folder is already there.
Directory.CreateDirectory(output);

const int size = 256;
// Name becomes the file name, and Draw runs only when the loop below reaches the entry. Border is
// JSON for a picture drawn sliced, or null for none: RoundedPanel's 48 on each side leaves a
// 32-pixel middle of its 128.
var icons = new (string Name, Func<Raster> Draw, string? Border)[]
{
    ("Coin", () => Icons.Coin(size), null),
    ("Finger", () => Icons.Finger(size), null),
    ("SoundOn", () => Icons.SoundOn(size), null),
    ("SoundOff", () => Icons.SoundOff(size), null),
    ("VibrationOn", () => Icons.VibrationOn(size), null),
    ("VibrationOff", () => Icons.VibrationOff(size), null),
    ("Gear", () => Icons.Gear(size), null),
    ("AdBadge", () => Icons.AdBadge(size), null),
    ("Star", () => Icons.Star(size), null),
    ("LevelStars", () => Icons.LevelStars(2 * size), null),
    ("RoundedPanel", Icons.RoundedPanel, "{\"border\":[48,48,48,48]}"),
    ("CenterCircle", () => Icons.CenterCircle(64), null),
    ("TapRing", () => Icons.TapRing(size), null),
    ("Hand", () => Icons.Hand(size), null),
    ("HandTapped", () => Icons.HandTapped(size), null),
    ("Arrow", () => Icons.Arrow(size), null),
    ("Clock", () => Icons.Clock(size), null),
    ("NoConnection", () => Icons.NoConnection(size), null),
    ("Bubble", () => Icons.Bubble(size), null),
    ("RouletteWheel", () => Icons.RouletteWheel(512), null),
    ("RoulettePointer", () => Icons.RoulettePointer(size), null),
};

foreach (var (name, draw, border) in icons)
{
    var raster = draw();
    var path = Path.Combine(output, name + ".png");
    Png.Write(path, raster.Width, raster.Height, raster.ToBytes());
    if (border != null) File.WriteAllText(Path.Combine(output, name + ".json"), border + "\n");
    Console.WriteLine($"{path} {raster.Width}x{raster.Height}");
}

// The game's own icon at the sizes a desktop asks for (the window's icon list and the installed icon theme),
// each drawn at its size rather than scaled, so the small ones stay sharp.
string appIcons = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output))!, "Icons");
Directory.CreateDirectory(appIcons);
foreach (int px in new[] { 16, 32, 48, 64, 128, 256, 512 })
{
    var raster = Icons.AppIcon(px);
    var path = Path.Combine(appIcons, $"Sumway_{px}.png");
    Png.Write(path, raster.Width, raster.Height, raster.ToBytes());
    Console.WriteLine($"{path} {raster.Width}x{raster.Height}");
}
return 0;

static string FindRepository()
{
    // Climbs from the program's own folder rather than the current one, so the icons land in the
    // repository wherever the command is run. If no parent holds the solution file, the current
    // directory is used.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Sumway.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
