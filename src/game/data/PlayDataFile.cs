using System.Text;
using Sumway.Engine;

/// <summary>Settings of the play data file. Files written with one key are readable only with the same key.</summary>
public sealed record PlayDataSettings
{
    public const string DefaultScrambleKey = "QbSumwayPlayKey7";

    /// <summary>16 ASCII characters.</summary>
    public string ScrambleKey { get; init; } = DefaultScrambleKey;

    /// <summary>Whether a save waits until the bytes are on the disk.</summary>
    public bool FlushToDisk { get; init; } = true;
}

/// <summary>
/// Reads and writes the play record through the data folder's store: whole and atomic, with a fresh salt per save
/// drawn from the world's random source. A file that is there but can't be read back is kept aside, never overwritten.
/// </summary>
public sealed class PlayDataFile
{
    // The record is a few hundred bytes; anything far larger is not ours.
    public const int MaxBytes = 64 * 1024;

    /// <summary>The stream of the world's seed the salts come from, apart from the levels' streams (0 and up).</summary>
    public const long SaltStream = -1;

    readonly DataStore _store;
    readonly RandomSource _random;
    readonly Log _log;
    readonly Func<long> _utcNowTicks;
    readonly bool _flush;

    /// <param name="random">
    /// The world's random source: salts are drawn from its seed's own stream, so a seeded run writes the same files
    /// and a save (an upgrade before a run) never shifts what the level draws.
    /// </param>
    public PlayDataFile(DataStore store, RandomSource random, Log log, PlayDataSettings? settings = null, Func<long>? utcNowTicks = null)
    {
        _store = store;
        _random = new RandomSource(RandomSource.Mix(random.Seed, SaltStream));
        _log = log;
        _utcNowTicks = utcNowTicks ?? (() => DateTime.UtcNow.Ticks);
        settings ??= new PlayDataSettings();
        _flush = settings.FlushToDisk;
        Key = KeyBytes(settings.ScrambleKey, log);
    }

    public byte[] Key { get; }

    public long UtcNowTicks() => _utcNowTicks();

    static byte[] KeyBytes(string? key, Log log)
    {
        if (key is { Length: 16 } && key.All(c => c is >= ' ' and <= '~')) return Encoding.UTF8.GetBytes(key);
        log.Error("PlayData: the scrambling key must be 16 printable ASCII characters; using the default key");
        return Encoding.UTF8.GetBytes(PlayDataSettings.DefaultScrambleKey);
    }

    /// <summary>
    /// The stored record, or null when there is none or it can't be used: a file that can't be read or doesn't
    /// unscramble into a record (damaged, truncated, written with another key) is kept aside by the store, which logs
    /// the one error; it is never written over.
    /// </summary>
    public PlayData? Read()
    {
        var read = _store.Read(PlayData.FileName, MaxBytes);
        if (read.Status == StoredStatus.Missing) return null;
        if (read.Status == StoredStatus.Ok)
        {
            if (PlayData.TryDecode(read.Bytes, Key, out var record, out var error)) return record;
            _store.KeepAside(PlayData.FileName, "not a play record: " + error);
        }
        _log.Info("PlayData: starting with a new record");
        return null;
    }

    /// <summary>Writes the record as it is (its time stamp included). False (logged) when it could not be written.</summary>
    public bool Write(PlayData record)
    {
        try
        {
            int salt = _random.Range(int.MinValue, int.MaxValue);
            return _store.WriteWhole(PlayData.FileName, PlayData.Encode(record, salt, Key), _flush);
        }
        catch (Exception e)
        {
            _log.Exception(e);
            return false;
        }
    }

    /// <summary>Notes a completed level's settlement before its two writes (see <see cref="LevelSettlement"/>).</summary>
    public bool WriteSettlement(PlayData record, int levelIndexAfter)
    {
        var settlement = new LevelSettlement { levelIndex = levelIndexAfter, playData = record };
        try
        {
            int salt = _random.Range(int.MinValue, int.MaxValue);
            return _store.WriteWhole(LevelSettlement.FileName, PlayData.Scramble(JsonRecords.Serialize(settlement), salt, Key), _flush);
        }
        catch (Exception e)
        {
            _log.Exception(e);
            return false;
        }
    }

    /// <summary>The settlement an earlier game left half-done, or null; one that can't be used is kept aside (logged).</summary>
    public LevelSettlement? ReadSettlement()
    {
        var read = _store.Read(LevelSettlement.FileName, MaxBytes);
        if (!read.IsOk) return null;
        string error;
        if (PlayData.TryUnscramble(read.Bytes, Key, out string text, out error))
        {
            if (JsonRecords.TryDeserialize<LevelSettlement>(text, out var settlement, out string? reason))
            {
                if (settlement.playData == null) error = "no play record";
                else if (settlement.levelIndex < 1) error = $"level index {settlement.levelIndex}";
                else if (settlement.playData.IsPlausible(out error)) return settlement;
            }
            else error = "not a settlement: " + reason;
        }
        _store.KeepAside(LevelSettlement.FileName, "not a level settlement: " + error);
        return null;
    }

    /// <summary>Removes the settlement once both its writes are done.</summary>
    public bool ClearSettlement() => _store.Delete(LevelSettlement.FileName);
}
