/*
 * Saves a real preferences file, damages it through Mutants and opens each variant in a folder of
 * its own. What is expected depends on the log: with an error the values must be gone and the
 * original bytes kept aside, without one there must be no kept copy.
 */
using System.Text;
using Sumway.Robustness;

namespace Sumway.Engine.Tests.Robustness;

/// <summary>
/// A damaged preferences file never stops the game: it reads as empty with a logged error, and its bytes are kept
/// aside so the next save can't destroy what the player had.
/// </summary>
public class PreferencesFuzzTests
{
    static byte[] GoodFile(TempFolder tmp)
    {
        // Written by Preferences itself, so the variants start from the format it really saves,
        // including a NaN and non-ASCII text.
        var prefs = new Preferences(new DataStore(tmp.Path, new Log { WriteToConsole = false }), new Log { WriteToConsole = false });
        prefs.SetInt("QB_LevelIndex", 12);
        prefs.SetInt("QB_Money", 34567);
        prefs.SetFloat("volume", float.NaN);
        prefs.SetFloat("speed", 1.5f);
        prefs.SetString("Tesmo.HyperCasual.SystemService.SaveData", "{\"name\":\"日本語\"}");
        Assert.True(prefs.Save());
        return File.ReadAllBytes(prefs.FilePath);
    }

    [Fact]
    public void A_damaged_preferences_file_reads_as_empty_with_an_error_and_is_kept_aside_byte_for_byte()
    {
        using var tmp = new TempFolder();
        var good = GoodFile(tmp);
        var mutants = Mutants.OfJson(Encoding.UTF8.GetString(good), 11, 80)
            .Select(m => (m.kind, bytes: Encoding.UTF8.GetBytes(m.text)))
            .Concat(Mutants.OfBytes(good, 11, 40));
        int rejected = 0;
        foreach (var (kind, bytes) in mutants)
        {
            // A new folder per variant means that the first kept copy has the number 1.
            using var dir = new TempFolder();
            string file = Path.Combine(dir.Path, Preferences.FileName);
            File.WriteAllBytes(file, bytes);
            var errors = new List<string>();
            var log = new Log { WriteToConsole = false };
            log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) errors.Add(m); };
            var prefs = new Preferences(new DataStore(dir.Path, log), log);

            // GoodFile stores 12, so the default of -1 shows that nothing was taken from a refused
            // file.
            int level = prefs.GetInt("QB_LevelIndex", -1);
            prefs.GetFloat("volume");
            prefs.GetString("Tesmo.HyperCasual.SystemService.SaveData");
            if (errors.Count > 0)
            {
                rejected++;
                Assert.Equal(-1, level);
                Assert.Equal(bytes, File.ReadAllBytes(file + DataStore.KeptMarker + "1"));
                // Playing on and saving keeps the damaged copy.
                prefs.SetInt("QB_LevelIndex", 1);
                Assert.True(prefs.Save(), kind);
                Assert.Equal(bytes, File.ReadAllBytes(file + DataStore.KeptMarker + "1"));
            }
            else Assert.False(File.Exists(file + DataStore.KeptMarker + "1"), $"{kind}: kept aside without an error");
        }
        // There are 86 text and 42 byte variants, 128 in all. At least one must be refused and at
        // least nine must load without an error, so neither branch goes untested.
        Assert.InRange(rejected, 1, 119);
    }
}
