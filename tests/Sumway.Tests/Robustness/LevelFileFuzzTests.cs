/*
 * Derives mutants from each shipped level template and sends them through Check, which parses the
 * text under the watchdog and then takes one of two paths. A null result must come with an error
 * containing the path; a parsed file must come without an error and goes on to BuildAndRun. The
 * seeds depend only on the template's name, so a failing case can be repeated.
 */
using System.Text;
using Sumway.Engine;

namespace Sumway.Robustness;

/// <summary>
/// Every shipped level template, damaged in seeded ways, goes through the reader: a rejected mutant gives nothing
/// and an error naming its path; an accepted one builds and runs a while without an exception.
/// </summary>
public class LevelFileFuzzTests
{
    const int JsonMutantsPerFile = 10, ByteMutantsPerFile = 4, StepsPerAcceptedMutant = 90;

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Directory listings have no guaranteed order, so the names are sorted ordinally to keep
        // the cases in the same order everywhere. The backgrounds file shares the folder but is
        // not a level.
        foreach (var f in Directory.GetFiles(Path.Combine(Mutants.AssetFolder(), "Levels"), "*.json").Order(StringComparer.Ordinal))
            if (Path.GetFileName(f) != "Backgrounds.json") data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_damaged_level_template_is_rejected_with_its_path_or_builds_and_runs(string name)
    {
        string file = Path.Combine(Mutants.AssetFolder(), "Levels", name + ".json");
        string good = File.ReadAllText(file);
        // The undamaged template must parse, or the rejections below would say nothing about the
        // damage.
        Assert.NotNull(LevelFileReader.Parse(good, "Levels/" + name, out _));
        // string.GetHashCode changes between runs; this one does not.
        int seed = name.Aggregate(17, (h, c) => h * 31 + c);

        // Both kinds of mutant come from the same undamaged text and are reduced to a label and a
        // string, so Check need not know which kind it has.
        var mutants = Mutants.OfJson(good, seed, JsonMutantsPerFile)
            .Concat(Mutants.OfBytes(Encoding.UTF8.GetBytes(good), seed, ByteMutantsPerFile)
                .Select(m => (m.kind, text: Encoding.UTF8.GetString(m.bytes))));
        foreach (var (kind, text) in mutants)
            Check($"{name} {kind}", text);
    }

    internal static void Check(string what, string text)
    {
        string path = "Levels/Mutant";
        // Parsing gets its own time limit, apart from building, so a hang points to the right
        // stage only through the stack. The error is returned even on success, since it must then
        // be null.
        var file = Watchdog.Run(what, () => LevelFileReader.Parse(text, path, out var error) is { } f ? (f, error) : (null, error));
        if (file.f == null)
        {
            Assert.False(string.IsNullOrWhiteSpace(file.error), $"{what}: rejected without a reason");
            Assert.Contains(path, file.error);
            return;
        }
        Assert.Null(file.error);
        Watchdog.Run(what, () => BuildAndRun(what, file.f));
    }

    static void BuildAndRun(string what, LevelFile file)
    {
        // A file of another kind is not a level by itself, so it is attached to a plain road as
        // the additional part.
        var level = file.Kind == LevelFileKinds.Level ? file : CourseHarness.Road();
        var additional = file.Kind == LevelFileKinds.Level ? null : file;
        using var h = CourseHarness.Build(level, additional: additional);
        h.Start();
        h.Steps(StepsPerAcceptedMutant);
        Assert.True(h.Errors.Count == 0, $"{what}: {string.Join(" | ", h.Errors.Distinct().Take(3))}");
    }
}
