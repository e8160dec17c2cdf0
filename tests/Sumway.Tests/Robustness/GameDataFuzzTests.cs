/*
 * Damages one data file at a time in a private copy of the shipped assets, or the saved
 * preferences, and plays the whole game on top of it. The asset tests create an AssetCopy,
 * overwrite one file in it and hand the folder to Play, which runs the harness under the watchdog,
 * waits for the game to leave PreGame, plays on and returns the logged errors. Each test then
 * decides what those errors must contain. The preferences test works the same way but builds its
 * own harness over a temporary data folder, because it must also look at what is left on disk
 * afterwards.
 */
using System.Text;
using Sumway.Engine;

namespace Sumway.Robustness;

/// <summary>
/// The whole game over a copy of the shipped assets where one data file is damaged: it still reaches a playable
/// level (with a logged error when the file is refused), a bot plays it on, and no exception is thrown or logged.
/// </summary>
public class GameDataFuzzTests
{
    /// <summary>
    /// The first number is a ceiling on the frames the game may take to leave PreGame; the second
    /// is the exact number of frames run after that, so that damage which only shows during play
    /// has time to surface.
    /// </summary>
    const int FramesToPrepare = 300, FramesPlayed = 240;

    /// <summary>
    /// Each row gives the file, the seed and the number of JSON mutants asked for. Byte mutants are
    /// asked for at half that number, so a count of 10 requests 10 and 5.
    /// </summary>
    [Theory]
    [InlineData("LevelTables/Money_tiva.json", 1, 10)]
    [InlineData("AdditionalLevelTables/Default.json", 2, 8)]
    [InlineData("Levels/Backgrounds.json", 3, 10)]
    [InlineData("Levels/Level_01.json", 4, 8)]
    [InlineData("GoalPanelSets/GoalPanelSet_Default.json", 5, 6)]
    public void The_game_reaches_a_playable_level_over_a_damaged_data_file(string file, int seed, int count)
    {
        // One copy serves all mutants of the row, and only the target file in it ever changes.
        using var assets = new AssetCopy();
        string target = Path.Combine(assets.Path, file);
        // The undamaged text is held in memory, so every mutant derives from it and not from the
        // previous mutant left on disk.
        string good = File.ReadAllText(target);
        // Byte damage can produce invalid UTF-8. Decoding turns such sequences into replacement
        // characters, so both kinds of mutant end up as text and share the loop below.
        var mutants = Mutants.OfJson(good, seed, count)
            .Concat(Mutants.OfBytes(Encoding.UTF8.GetBytes(good), seed, count / 2).Select(m => (m.kind, Encoding.UTF8.GetString(m.bytes))));
        foreach (var (kind, text) in mutants)
        {
            File.WriteAllText(target, text);
            var errors = Play($"{file} {kind}", assets.Path);
            // Only text that no longer parses has to leave an error. A mutant that is still JSON
            // may be harmless or may be refused for its values, so its errors are not judged here;
            // Play has already checked that the game ran.
            if (!IsJson(text)) Assert.True(errors.Count > 0, $"{file} {kind}: refused without an error");
        }
    }

    /// <summary>Regression cases, each of which stopped the game before its fix.</summary>
    [Theory]
    [InlineData("Levels/Backgrounds.json", "{ \"_settings\": [ null, { \"skyTop\": \"#000000\" } ], \"_changeInterval\": 1 }", "Levels/Backgrounds")]
    [InlineData("Levels/Level_01.json", "{ \"goalDistance\": 60, \"player\": {}, \"roads\": [ { \"z\": -6, \"length\": 1e30 } ] }", "Levels/Level_01")]
    [InlineData("Levels/Level_01.json", "{ \"goalDistance\": 60, \"player\": {}, \"roads\": [ { \"length\": 66 } ], \"enemies\": [ { \"z\": 1e30, \"number\": 1 } ] }", "Levels/Level_01")]
    [InlineData("GoalPanelSets/GoalPanelSet_Default.json", "{ \"gradient\": null, \"panels\": [ { \"number\": 10, \"z\": 4 } ] }", "GoalPanelSets/GoalPanelSet_Default")]
    [InlineData("GoalPanelSets/GoalPanelSet_Default.json", "{ \"panels\": [ { \"number\": 10, \"z\": 1e30 } ] }", "GoalPanelSets/GoalPanelSet_Default")]
    public void A_data_file_that_once_stopped_the_game_is_reported_by_path_and_the_game_plays_on(string file, string text, string reported)
    {
        using var assets = new AssetCopy();
        File.WriteAllText(Path.Combine(assets.Path, file), text);
        var errors = Play(file, assets.Path);
        // The expected text is the resource path without the .json extension, and it may stand
        // anywhere in the message.
        Assert.Contains(errors, e => e.Contains(reported, StringComparison.Ordinal));
    }

    // A byte order mark is dropped by the resources, so it doesn't count against the text.
    [Theory]
    [InlineData("LevelTables/Money_tiva.json", "{ \"_levelMetaDataList\": [ null, { \"loadPath\": null } ] }")]
    [InlineData("LevelTables/Money_tiva.json", "{ \"_levelMetaDataList\": [ { \"loadPath\": \"../../../../etc/passwd\" } ] }")]
    [InlineData("LevelTables/Money_tiva.json", "{ \"_levelMetaDataList\": [ { \"loadPath\": \"/etc/passwd\" } ] }")]
    [InlineData("LevelTables/Money_tiva.json", "{ \"_levelMetaDataList\": [ { \"loadPath\": \"Levels/Backgrounds\" } ] }")]
    [InlineData("LevelTables/Money_tiva.json", "{ \"_levelMetaDataList\": [ { \"loadPath\": \"GoalPanelSets/GoalPanelSet_Gold\" } ] }")]
    [InlineData("LevelTables/Money_tiva.json", "{ \"_levelMetaDataList\": null }")]
    [InlineData("AdditionalLevelTables/Default.json", "{ \"_offsetCount\": -2147483648, \"_levelMetaDataList\": [ { \"loadPath\": \"Levels/Level_02\" } ] }")]
    [InlineData("AdditionalLevelTables/Default.json", "{ \"_offsetCount\": 0, \"_levelMetaDataList\": [ null, { \"loadPath\": \"Levels/Additional_01\" } ] }")]
    [InlineData("Levels/Backgrounds.json", "{ \"_settings\": [ { \"skyTop\": null, \"roadColor\": \"#GGGGGG\" } ], \"_changeInterval\": -2147483648 }")]
    [InlineData("Levels/Level_01.json", "{ \"kind\": \"additional\", \"roads\": [ { \"length\": 10 } ] }")]
    public void A_table_or_look_pointing_at_nothing_sane_still_gives_a_playable_level(string file, string text)
    {
        using var assets = new AssetCopy();
        File.WriteAllText(Path.Combine(assets.Path, file), text);
        // The returned errors are ignored on purpose of the test's claim: whether such a file is
        // reported or quietly replaced is left open, and Play itself asserts that a level became
        // playable without an unexpected exception.
        Play(file, assets.Path);
    }

    /// <summary>
    /// The flag says whether the file as a whole must be refused. Broken syntax and a word in place
    /// of an integer are refused, while the extreme integers, a null section and an unreadable
    /// string inside a valid file are not.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"QB_LevelIndex\": 3", true)]
    [InlineData("{ \"ints\": { \"QB_LevelIndex\": \"three\" } }", true)]
    [InlineData("{ \"ints\": { \"QB_LevelIndex\": 2147483647 } }", false)]
    [InlineData("{ \"ints\": { \"QB_LevelIndex\": -2147483648 } }", false)]
    [InlineData("{ \"ints\": null, \"floats\": { \"x\": \"NaN\" }, \"strings\": { \"Tesmo.HyperCasual.SystemService.SaveData\": \"{{{\" } }", false)]
    public void Damaged_preferences_still_give_a_playable_level_and_a_refused_file_is_kept(string prefs, bool refused)
    {
        // A fresh GUID folder keeps cases apart, so kept copies from another case cannot be
        // mistaken for this one's.
        string data = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string file = Path.Combine(data, Preferences.FileName);
            File.WriteAllText(file, prefs);
            Watchdog.Run(prefs, () =>
            {
                // The level is a plain built road, so the preferences are the only damaged input.
                // The harness is also disposed inside the delegate, before the files are
                // inspected.
                using var g = new GameHarness([CourseHarness.Road()], autoplay: true, dataDir: data);
                Assert.True(g.FramesUntil(() => g.Manager.CurrentState != Manager.State.PreGame, FramesToPrepare), prefs);
                g.Frames(FramesPlayed);
                Assert.Equal(refused, g.Errors.Any(e => e.Contains(Preferences.FileName, StringComparison.Ordinal)));
            });
            // The kept copy must hold the damaged text unchanged. The suffix 1 fits because the
            // folder starts with no other kept copy.
            if (refused) Assert.Equal(prefs, File.ReadAllText(file + DataStore.KeptMarker + "1"));
        }
        finally
        {
            // Cleaning up is best effort: an exception leaving the finally block would replace the
            // assertion that really failed.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Tells broken syntax from merely odd content. Comments and trailing commas count as valid, so
    /// "[1,]" gives true and "[1" gives false; being stricter here would demand errors for text in
    /// that lenient form.
    /// </summary>
    static bool IsJson(string text)
    {
        try
        {
            // The parser does not accept a leading byte order mark in a string, so it is trimmed
            // first. The document is only needed to prove that parsing works and is disposed at
            // once.
            using var _ = System.Text.Json.JsonDocument.Parse(text.TrimStart('\uFEFF'), new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
            });
            return true;
        }
        catch (System.Text.Json.JsonException) { return false; }
    }

    /// <summary>Plays the game over the folder; the errors it logged.</summary>
    internal static List<string> Play(string what, string assetDir) => Watchdog.Run(what, () =>
        {
            // No levels are passed in, so they have to come from the asset folder under test.
            using var g = new GameHarness([], autoplay: true, assetDir: assetDir);
            var thrown = new List<string>();
            // Exceptions are collected here and asserted after the run, so the failure message can
            // list up to three distinct ones together with the case name.
            g.World.Log.MessageReceived += (m, _, t) =>
            {
                // A missing template is reported as a file-not-found by design; anything else thrown is a fault.
                if (t == LogType.Exception && !m.StartsWith(nameof(FileNotFoundException), StringComparison.Ordinal)) thrown.Add(m);
            };
            Assert.True(g.FramesUntil(() => g.Manager.CurrentState != Manager.State.PreGame, FramesToPrepare),
                $"{what}: never became playable ({string.Join(" | ", g.Errors.Take(3))})");
            g.Frames(FramesPlayed);
            Assert.True(thrown.Count == 0, $"{what}: {string.Join(" | ", thrown.Distinct().Take(3))}");
            // Copied into a new list while the harness is still alive, because the harness is
            // disposed when this delegate returns.
            return g.Errors.ToList();
        });

    /// <summary>The shipped assets without the sounds (the harness plays none), in a folder of the test's own.</summary>
    sealed class AssetCopy : IDisposable
    {
        public AssetCopy()
        {
            // Inside this class the plain name Path means the property below, hence the fully
            // written System.IO.Path.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
            string from = Mutants.AssetFolder();
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                string rel = System.IO.Path.GetRelativePath(from, f);
                // The test is on the start of the relative path, so it covers everything below a
                // top-level Sounds folder.
                if (rel.StartsWith("Sounds", StringComparison.Ordinal)) continue;
                string to = System.IO.Path.Combine(Path, rel);
                // Files are listed from all depths, so the parent may not exist yet; creating one
                // that does exist does nothing.
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }

        public string Path { get; }

        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
