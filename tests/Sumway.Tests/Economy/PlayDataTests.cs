/*
 * Checks how the play data is encoded, saved and loaded, with real files in a temporary folder.
 * Tests put bytes on disk through a save, through PlayData.Encode or by hand with Scrambled, then
 * load through a new PlayDataFile, mostly from the File helper. They compare the resulting record,
 * the errors collected from the log and the copies the store kept aside. The store, the log and
 * the clock are fields of the test object, and xUnit makes a new object for each case, so cases
 * share no files.
 */
using System.Buffers.Binary;
using System.Text;
using Sumway.Engine;

public class PlayDataTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "sumway-tests", "playdata-" + Guid.NewGuid().ToString("N"));
    readonly Log _log = new() { WriteToConsole = false };
    readonly List<string> _errors = new();
    readonly DataStore _store;
    /// <summary>
    /// File hands out a closure over this field, so the clock stands still and a save's timestamp
    /// can be compared exactly.
    /// </summary>
    long _now = new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Utc).Ticks;

    public PlayDataTests()
    {
        _log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) _errors.Add(m); };
        _store = new DataStore(_folder, _log);
    }

    public void Dispose()
    {
        _store.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Named like System.IO.File and hiding it, which is why the tests below write that name in
    /// full. With the default seed two calls give sources that start alike.
    /// </summary>
    PlayDataFile File(PlayDataSettings? settings = null, int seed = 1) =>
        new(_store, new RandomSource(seed), _log, settings, () => _now);

    static readonly byte[] Key = Encoding.UTF8.GetBytes(PlayDataSettings.DefaultScrambleKey);

    [Fact]
    public void Xor_scrambles_byte_by_byte_with_the_repeated_key_and_undoes_itself()
    {
        Assert.Empty(PlayData.XOR([], Key));
        var data = Encoding.UTF8.GetBytes("{\"money\":123,\"incomeLevel\":4} and a tail longer than the key");
        var once = PlayData.XOR(data, Key);
        // Byte 17 is past the sixteen-byte key, so the key has wrapped: 17 mod 16 = 1.
        Assert.Equal((byte)(data[17] ^ Key[1]), once[17]);
        Assert.NotEqual(data, once);
        Assert.Equal(data, PlayData.XOR(once, Key));
    }

    [Fact]
    public void The_file_is_the_little_endian_salt_then_the_compact_json_scrambled_with_the_salted_key()
    {
        var record = new PlayData { money = 5, incomeLevel = 2, startNumberLevel = 3, totalIncome = 9, dataVersion = 2, lastAccessTimestamp = 77 };
        var bytes = PlayData.Encode(record, -123456, Key);
        // -123456 is FFFE1DC0 in hexadecimal, so the file begins C0 1D FE FF; a negative salt also
        // shows that the sign survives.
        Assert.Equal(-123456, BinaryPrimitives.ReadInt32LittleEndian(bytes));
        // The four salt bytes repeat four times over the key, so the salted key stays sixteen
        // bytes long.
        var k = PlayData.XOR(Key, bytes[..4]);
        Assert.Equal(16, k.Length);
        string text = Encoding.UTF8.GetString(PlayData.XOR(bytes[4..], k));
        Assert.Equal("{\"money\":5,\"incomeLevel\":2,\"startNumberLevel\":3,\"totalIncome\":9,\"dataVersion\":2,\"lastAccessTimestamp\":77}", text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_file_of_four_bytes_or_fewer_holds_no_record(int length)
    {
        Assert.False(PlayData.TryDecode(new byte[length], Key, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-1, 10)]
    [InlineData(5, -1)]
    public void A_record_with_negative_money_or_total_income_is_damage_kept_aside_and_the_game_starts_fresh(int money, int totalIncome)
    {
        // Encoded with the right key, so the bytes decode and only the negative value can condemn
        // the record.
        var bad = new PlayData { money = money, incomeLevel = 2, startNumberLevel = 2, totalIncome = totalIncome, dataVersion = 2 };
        var bytes = PlayData.Encode(bad, 99, Key);
        Assert.True(_store.WriteWhole(PlayData.FileName, bytes));

        var record = PlayData.Load(File(), 2);
        Assert.Equal((0, 0, 1), (record.money, record.totalIncome, record.incomeLevel));
        Assert.Equal([PlayData.FileName + ".kept-1"], _store.KeptCopies(PlayData.FileName));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(Path.Combine(_folder, PlayData.FileName + ".kept-1")));
        Assert.Contains(_errors, e => e.Contains("negative", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_and_load_keep_all_six_fields_with_the_largest_money_and_the_time_of_the_save()
    {
        var file = File();
        var record = PlayData.Load(file, 2);
        record.money = int.MaxValue;
        record.incomeLevel = 7;
        record.startNumberLevel = 11;
        record.totalIncome = 123456789;
        // Differs from the 2 passed to Load below: a version read from the file wins over the
        // requested one.
        record.dataVersion = 3;
        Assert.True(record.Save());
        Assert.Equal(_now, record.lastAccessTimestamp);

        var loaded = PlayData.Load(File(), 2);
        Assert.Equal((int.MaxValue, 7, 11, 123456789, 3, _now),
            (loaded.money, loaded.incomeLevel, loaded.startNumberLevel, loaded.totalIncome, loaded.dataVersion, loaded.lastAccessTimestamp));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Every_save_draws_a_fresh_salt_so_the_same_record_gives_different_bytes()
    {
        // The clock is fixed and the record unchanged, so the two files can differ only through
        // their salts; XOR keeps the length equal.
        var record = PlayData.Load(File(), 2);
        record.Save();
        var first = _store.Read(PlayData.FileName).Bytes;
        record.Save();
        var second = _store.Read(PlayData.FileName).Bytes;
        Assert.Equal(first.Length, second.Length);
        Assert.NotEqual(first[..4], second[..4]);
        Assert.NotEqual(first, second);
        Assert.Equal("qbplaydata", PlayData.FileName);
        Assert.Equal("/data/qbplaydata", PlayData.FilePathIn("/data/"));
    }

    [Fact]
    public void Without_a_file_load_gives_a_new_record_of_the_asked_version_and_logs_nothing()
    {
        var record = PlayData.Load(File(), 2);
        Assert.Equal((0, 1, 1, 0, 2, -1L),
            (record.money, record.incomeLevel, record.startNumberLevel, record.totalIncome, record.dataVersion, record.lastAccessTimestamp));
        Assert.Equal(1, new PlayData().dataVersion);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_file_scrambled_with_another_key_gives_a_new_record_one_error_and_is_kept_aside_not_overwritten()
    {
        // Sixteen ASCII characters, so this key is accepted and doesn't fall back to the default,
        // which would make the file readable.
        var other = PlayData.Load(File(new PlayDataSettings { ScrambleKey = "AnotherKey012345" }), 2);
        other.money = 999;
        other.Save();
        var original = _store.Read(PlayData.FileName).Bytes;

        var record = PlayData.Load(File(), 2);
        Assert.Equal(0, record.money);
        Assert.Single(_errors);
        var kept = Assert.Single(_store.KeptCopies(PlayData.FileName));
        Assert.Equal(original, System.IO.File.ReadAllBytes(Path.Combine(_folder, kept)));

        // The next save writes a new file; the kept copy stays as it was.
        record.Save();
        Assert.Equal(original, System.IO.File.ReadAllBytes(Path.Combine(_folder, kept)));
        Assert.Equal(0, PlayData.Load(File(), 2).money);
    }

    /// <summary>
    /// The first two rows fail on length, the last three carry a correct salt and key so that the
    /// damage lies in the JSON. The random row is computed, 11, 48, 85 and so on modulo 256, so it
    /// repeats from run to run.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated to the salt", [1, 2, 3, 4] },
        { "shorter than the salt", [9, 9] },
        { "random bytes", Enumerable.Range(0, 200).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "a scrambled number, not an object", Scrambled("12345") },
        { "a scrambled object of the wrong shape", Scrambled("{\"money\":\"lots\"}") },
        { "cut mid-record", Scrambled("{\"money\":12,\"incomeLe") },
    };

    /// <summary>
    /// Builds the file layout by hand because PlayData.Encode takes a record and so can't produce
    /// broken text.
    /// </summary>
    static byte[] Scrambled(string text)
    {
        var salt = new byte[] { 1, 2, 3, 4 };
        return [.. salt, .. PlayData.XOR(Encoding.UTF8.GetBytes(text), PlayData.XOR(Key, salt))];
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_a_new_record_and_one_error_and_is_kept_aside(string what, byte[] bytes)
    {
        Directory.CreateDirectory(_folder);
        System.IO.File.WriteAllBytes(Path.Combine(_folder, PlayData.FileName), bytes);
        var record = PlayData.Load(File(), 2);
        Assert.Equal((0, 1, 1, 2), (record.money, record.incomeLevel, record.startNumberLevel, record.dataVersion));
        Assert.True(_errors.Count == 1, what + ": " + string.Join(" | ", _errors));
        Assert.Single(_store.KeptCopies(PlayData.FileName));
    }

    [Fact]
    public void Keys_missing_from_the_file_keep_a_new_records_values_and_unknown_keys_are_ignored()
    {
        Directory.CreateDirectory(_folder);
        System.IO.File.WriteAllBytes(Path.Combine(_folder, PlayData.FileName), Scrambled("{\"money\":40,\"colour\":\"red\"}"));
        var record = PlayData.Load(File(), 2);
        // dataVersion is 1 although Load asked for 2: a decoded record starts from the
        // constructor's values, and the argument counts only for a record made anew.
        Assert.Equal((40, 1, 1, 0, 1, -1L),
            (record.money, record.incomeLevel, record.startNumberLevel, record.totalIncome, record.dataVersion, record.lastAccessTimestamp));
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The second key has sixteen characters, but é is not ASCII and takes two bytes in UTF-8,
    /// making seventeen.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("sixteen-chars-é!")]
    public void A_scrambling_key_that_is_not_sixteen_ascii_characters_falls_back_to_the_default(string key)
    {
        var file = File(new PlayDataSettings { ScrambleKey = key });
        Assert.Equal(Key, file.Key);
        Assert.Single(_errors);
    }

    [Fact]
    public void Salts_come_from_the_worlds_seed_without_taking_draws_from_its_levels()
    {
        var used = new RandomSource(5);
        var untouched = new RandomSource(5);
        var record = PlayData.Load(new PlayDataFile(_store, used, _log, utcNowTicks: () => _now), 2);
        record.Save();
        var first = _store.Read(PlayData.FileName).Bytes;
        record.Save();
        // Two salts have been drawn by now; had they come from the shared source, its next value
        // would differ from the untouched twin's.
        Assert.Equal(untouched.Value(), used.Value());

        // The same seed writes the same bytes: a seeded run's files repeat too.
        var again = PlayData.Load(new PlayDataFile(_store, new RandomSource(5), _log, utcNowTicks: () => _now), 2);
        // Save stamps the clock's time over this, so both first saves carry the same timestamp
        // and, drawn from seed 5, the same salt.
        again.lastAccessTimestamp = -1;
        again.Save();
        Assert.Equal(first, _store.Read(PlayData.FileName).Bytes);
    }
}
