// Writes the generated part of the level table: assets/Levels/Level_07 … Level_NN, the level table that lists them
// after the hand-made first levels, and the additional road pieces with their table.
// Usage: dotnet run --project tools/LevelGen -- [assets folder] (default: the repository's assets/)
using System.Globalization;

string assets = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "assets");
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var written = new List<string>();
for (int level = LevelPlan.FirstGenerated; level <= LevelPlan.LastLevel; level++)
{
    var plan = LevelPlan.For(level);
    // Of the first variants, the one whose good run ends nearest the level's target number (on a log scale).
    var design = Enumerable.Range(0, 40).Select(v => new LevelDesigner(plan, v).Design())
        .MinBy(d => Math.Abs(Math.Log(Math.Max(1, d.ExpectedNumber) / plan.TargetNumber)))!;
    string name = $"Level_{level:00}";
    string text = LevelWriter.Write(design, plan.Describe());
    Check(text, name);
    File.WriteAllText(Path.Combine(assets, "Levels", name + ".json"), text);
    written.Add($"{name}: {plan.Describe()}; expected number {design.ExpectedNumber}");
}

foreach (var (name, piece) in AdditionalPieces.All())
{
    string text = LevelWriter.Write(piece, AdditionalPieces.Describe(name));
    Check(text, name);
    File.WriteAllText(Path.Combine(assets, "Levels", name + ".json"), text);
    written.Add(name);
}

File.WriteAllText(Path.Combine(assets, "LevelTables", "Money_tiva.json"), TableWriter.LevelTable(LevelPlan.LastLevel));
File.WriteAllText(Path.Combine(assets, "AdditionalLevelTables", "Default.json"), TableWriter.AdditionalTable());
foreach (var line in written) Console.WriteLine(line);
Console.WriteLine($"wrote {written.Count} templates and 2 tables under {assets}");
return 0;

static void Check(string text, string name)
{
    if (LevelFileReader.Parse(text, name, out var error) == null) throw new InvalidOperationException(error);
}

static string FindRepository()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sumway.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? throw new DirectoryNotFoundException("run from inside the repository, or pass the assets folder");
}
