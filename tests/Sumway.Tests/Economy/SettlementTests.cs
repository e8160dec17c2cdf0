using Sumway.Engine;

/// <summary>
/// A completed level is settled once, whatever the moment the game ends: its money and its count move together.
/// A game ending between the save of the play data and the save of the level index is played here by a disk that
/// refuses one of the two files, then a start on the same folder.
/// </summary>
public class SettlementTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>This system's file calls, failing the writes of one file while <see cref="Failing"/> names it.</summary>
    sealed class RefusingFiles : IStoreFiles
    {
        readonly IStoreFiles _inner = StoreFiles.ForThisSystem();
        /// <summary>The file whose writes fail, "*" for all.</summary>
        public string? Failing;

        public OpenedFile Open(string path, StoreOpenMode mode) =>
            Failing != null && mode == StoreOpenMode.CreateNew && (Failing == "*" || Path.GetFileName(path).StartsWith("." + Failing + ".", StringComparison.Ordinal))
                ? OpenedFile.Refused(OpenRefusal.Failed, "No space left on device")
                : _inner.Open(path, mode);
        public EntryInfo Inspect(string path) => _inner.Inspect(path);
        public EntryInfo Inspect(FileStream file) => _inner.Inspect(file);
        public LockResult TryLock(FileStream file, out string? problem) => _inner.TryLock(file, out problem);
        public RenameResult RenameNoReplace(string from, string to, out string? problem) => _inner.RenameNoReplace(from, to, out problem);
        public long? FreeBytes(string folder) => _inner.FreeBytes(folder);
    }

    [Theory]
    [InlineData(Preferences.FileName)] // the play data saved, the level not counted: it was replayed and paid again
    [InlineData(PlayData.FileName)] // the level counted, its money never saved
    public void A_game_ending_between_the_two_saves_has_the_next_start_settle_the_level_once(string missingWrite)
    {
        string data = EconomyFixtures.NewDataDir();
        var files = new RefusingFiles();
        RunResult paid;
        {
            using var g = new GameHarness([], autoplay: true, seed: 7, dataDir: data, assetDir: Assets, storeFiles: files);
            Assert.True(g.FramesUntil(() => g.Manager.ResultPending, 60 * 60));
            Assert.True(g.FramesUntil(() => g.Game.Results.Any(r => r.Result == RunResult.Complete), 60 * 10));
            paid = g.Game.Results.Last();
            // The game ends between its two writes: one of them never reaches the disk, nothing after them does.
            files.Failing = missingWrite;
            Assert.True(g.FramesUntil(() => !g.Manager.ResultPending, 60 * 10));
            files.Failing = "*";
        }
        Assert.True(File.Exists(Path.Combine(data, LevelSettlement.FileName)), "the settlement stays for the next start");

        using (var again = new GameHarness([], dataDir: data, assetDir: Assets))
        {
            again.Frames(2);
            Assert.Equal(1, again.Manager.LevelIndex);
            var p = again.Manager.playData!;
            Assert.Equal((paid.Balance, paid.Income), (p.money, p.totalIncome));
        }
        Assert.False(File.Exists(Path.Combine(data, LevelSettlement.FileName)), "the settlement is gone once complete");
        EconomyFixtures.DeleteDir(data);
    }
}
