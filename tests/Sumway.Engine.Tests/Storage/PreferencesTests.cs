/*
 * Tests Preferences through whole Worlds, because loading and the final save are tied to a World's
 * life. The usual pattern is to set values in one World, dispose it, and open a second World on
 * the same folder to see what reached the disk. Other cases plant a file before the World opens,
 * to check that damaged content is kept aside and that the game carries on with empty preferences.
 * TempFolder is declared before the Worlds, so it is deleted after they have been disposed.
 */
namespace Sumway.Engine.Tests.Storage;

public class PreferencesTests
{
    static World WorldOn(string dataDir) => new(new WorldOptions { DataDirectory = dataDir });

    [Fact]
    public void Saved_values_survive_a_restart()
    {
        using var tmp = new TempFolder();
        // The block disposes the first World before the second opens the same folder; two open at
        // once would compete for it.
        using (var w = WorldOn(tmp.Path))
        {
            w.Preferences.SetInt("QB_LevelIndex", 7);
            w.Preferences.SetFloat("volume", -12.5f);
            w.Preferences.SetString("Tesmo.HyperCasual.SystemService.SaveData", "{\"a\":\"日本語\"}");
            Assert.True(w.Preferences.Save());
        }
        using var again = WorldOn(tmp.Path);
        Assert.Equal(7, again.Preferences.GetInt("QB_LevelIndex"));
        Assert.Equal(-12.5f, again.Preferences.GetFloat("volume"));
        Assert.Equal("{\"a\":\"日本語\"}", again.Preferences.GetString("Tesmo.HyperCasual.SystemService.SaveData"));
        // Loading and reading must not mark the preferences as changed.
        Assert.False(again.Preferences.IsDirty);
    }

    [Fact]
    public void Unsaved_changes_are_written_when_the_world_is_disposed_even_from_destroy_callbacks()
    {
        using var tmp = new TempFolder();
        using (var w = WorldOn(tmp.Path))
        {
            // Save isn't called here, so disposal has to write the values. It must do so after the
            // destroy callbacks have run, or the value set by WritesOnDestroy would be lost.
            w.Preferences.SetInt("QB_Sound", 0);
            w.CreateObject("saver").AddComponent<WritesOnDestroy>();
        }
        using var again = WorldOn(tmp.Path);
        // The default of 1 differs from the stored 0, so a missing key can't pass for a saved one.
        Assert.Equal(0, again.Preferences.GetInt("QB_Sound", 1));
        Assert.Equal(1, again.Preferences.GetInt("destroyed"));
    }

    /// <summary>
    /// Changes a preference at the latest moment a component can, while its World is being torn
    /// down.
    /// </summary>
    sealed class WritesOnDestroy : Component
    {
        protected internal override void OnDestroy() => World.Preferences.SetInt("destroyed", 1);
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_and_other_kinds_read_as_their_default()
    {
        using var tmp = new TempFolder();
        using var w = WorldOn(tmp.Path);
        var p = w.Preferences;
        p.SetFloat("k", 2.5f);
        Assert.Equal(-1, p.GetInt("k", -1));
        Assert.Equal("none", p.GetString("k", "none"));
        // Setting a key removes its value of any other kind, so GetFloat below falls back to 0 and
        // doesn't find the old 2.5.
        p.SetInt("k", 3); // replaces the float
        Assert.Equal(0f, p.GetFloat("k"));
        Assert.Equal(3, p.GetInt("k"));
        Assert.True(p.HasKey("k"));
        p.DeleteKey("k");
        Assert.False(p.HasKey("k"));
        Assert.Equal(9, p.GetInt("k", 9));
    }

    [Fact]
    public void DeleteAll_empties_the_file_at_the_next_save()
    {
        using var tmp = new TempFolder();
        using (var w = WorldOn(tmp.Path))
        {
            w.Preferences.SetInt("a", 1);
            w.Preferences.SetString("b", "x");
            // Puts both keys on disk first. Without this save the test would pass even if
            // DeleteAll didn't count as a change to be written at disposal.
            w.Preferences.Save();
            w.Preferences.DeleteAll();
            Assert.False(w.Preferences.HasKey("a"));
        }
        using var again = WorldOn(tmp.Path);
        Assert.False(again.Preferences.HasKey("a"));
        Assert.False(again.Preferences.HasKey("b"));
    }

    /// <summary>
    /// NaN and infinity have no JSON number literal, and 1e-45f rounds to the smallest positive
    /// float, which is lost if too few digits are written. Assert.Equal treats NaN as equal to NaN.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.MinValue)]
    [InlineData(1e-45f)]
    public void Extreme_floats_round_trip(float value)
    {
        using var tmp = new TempFolder();
        using (var w = WorldOn(tmp.Path)) w.Preferences.SetFloat("f", value);
        using var again = WorldOn(tmp.Path);
        Assert.Equal(value, again.Preferences.GetFloat("f"));
    }

    [Theory]
    [InlineData("{ \"ints\": { \"QB_LevelIndex\": 4 ")]        // torn write
    [InlineData("")]                                           // empty file
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{ \"ints\": { \"QB_LevelIndex\": \"four\" } }")] // wrong kind of value
    [InlineData("\u0000\u0000\u0000")]
    public void A_corrupt_file_gives_empty_preferences_is_kept_aside_and_is_replaced_at_the_next_save(string content)
    {
        using var tmp = new TempFolder();
        string file = tmp.Write(Preferences.FileName, content);
        using (var w = WorldOn(tmp.Path))
        {
            var log = new LogRecorder(w.Log);
            Assert.Equal(0, w.Preferences.GetInt("QB_LevelIndex"));
            Assert.Equal(1, log.Count(LogType.Error, "prefs.json"));
            // The copy must exist before Save is called, so the damaged bytes are already out of
            // the way when the new file is written.
            Assert.Equal(content, File.ReadAllText(file + DataStore.KeptMarker + "1"));

            w.Preferences.SetInt("QB_LevelIndex", 2);
            Assert.True(w.Preferences.Save());
        }
        using var again = WorldOn(tmp.Path);
        var log2 = new LogRecorder(again.Log);
        Assert.Equal(2, again.Preferences.GetInt("QB_LevelIndex"));
        // The second World loads the replacement, so the earlier damage isn't reported again.
        Assert.Empty(log2.Errors);
        Assert.Equal(content, File.ReadAllText(file + DataStore.KeptMarker + "1")); // still there for the player
    }

    [Fact]
    public void Each_damaged_file_of_a_later_session_is_kept_beside_the_earlier_ones()
    {
        using var tmp = new TempFolder();
        string file = tmp.File(Preferences.FileName);
        string[] damaged = ["{ \"ints\": { \"QB_LevelIndex\": 39", "{ \"ints\": [ 40"];
        foreach (var content in damaged)
        {
            // On the second round this overwrites the good file that the first World wrote on
            // disposal, so each session starts with different damage.
            File.WriteAllText(file, content);
            using var w = WorldOn(tmp.Path);
            new LogRecorder(w.Log);
            // Makes the preferences dirty, so disposal writes a valid file under the name that was
            // just cleared.
            w.Preferences.SetInt("QB_LevelIndex", 1);
        }
        // The copies are numbered in order of arrival: kept-1 holds the text with 39 and kept-2
        // the one with 40.
        Assert.Equal(damaged, new[] { 1, 2 }.Select(n => File.ReadAllText(file + DataStore.KeptMarker + n)));
        using var again = WorldOn(tmp.Path);
        Assert.Equal(1, again.Preferences.GetInt("QB_LevelIndex"));
    }

    [Fact]
    public void A_file_with_sections_this_version_does_not_know_is_read_not_discarded()
    {
        using var tmp = new TempFolder();
        // An older program may meet a file written by a newer one. Treating the extra bools
        // section as damage would cost the player the values in ints.
        tmp.Write(Preferences.FileName, "{\"ints\":{\"a\":1},\"bools\":{\"b\":true}}");
        using var w = WorldOn(tmp.Path);
        var log = new LogRecorder(w.Log);
        Assert.Equal(1, w.Preferences.GetInt("a"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_fails_the_save_with_an_error_and_keeps_the_values()
    {
        using var tmp = new TempFolder();
        // An ordinary file stands where a parent folder is needed, so the data folder can't be
        // created.
        string blocker = tmp.Write("file", "not a folder");
        using var w = WorldOn(Path.Combine(blocker, "data"));
        var log = new LogRecorder(w.Log);
        w.Preferences.SetInt("a", 5);
        Assert.False(w.Preferences.Save());
        Assert.Equal(1, log.Count(LogType.Error, "can't write"));
        Assert.Equal(5, w.Preferences.GetInt("a"));
        // The change stays marked as unsaved after the failure, so a later save still has
        // something to write.
        Assert.True(w.Preferences.IsDirty);
    }

    [Fact]
    public void Worlds_on_different_data_folders_never_share_values()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        // Each World stores its own index under the same key, so state shared between them, such
        // as a static cache or a common path, would show up as the other's number.
        var worlds = new[] { WorldOn(a.Path), WorldOn(b.Path) };
        Parallel.For(0, 2, i =>
        {
            for (int n = 0; n < 200; n++)
            {
                worlds[i].Preferences.SetInt("who", i);
                worlds[i].Preferences.Save();
            }
        });
        foreach (var w in worlds) w.Dispose();
        using var ra = WorldOn(a.Path);
        using var rb = WorldOn(b.Path);
        // The default of -1 matches neither index, so a value that was never saved fails too.
        Assert.Equal(0, ra.Preferences.GetInt("who", -1));
        Assert.Equal(1, rb.Preferences.GetInt("who", -1));
    }
}
