using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Serialization;
using Sumway.Engine;

/// <summary>
/// The player's persisted progress: money, both upgrade levels, the income earned in total, the version of the upgrade
/// tables and the time of the last save. Kept in one small scrambled file: a 4-byte salt, then the record's JSON put
/// through a byte-wise XOR with the scrambling key mixed with that salt.
/// </summary>
public sealed class PlayData
{
    public const string FileName = "qbplaydata";

    /// <summary>The file path as the design names it: the data folder followed by "/qbplaydata".</summary>
    public static string FilePathIn(string dataFolder) => dataFolder.TrimEnd('/') + "/" + FileName;

    [JsonPropertyName("money")] public int money;
    [JsonPropertyName("incomeLevel")] public int incomeLevel = 1;
    [JsonPropertyName("startNumberLevel")] public int startNumberLevel = 1;
    [JsonPropertyName("totalIncome")] public int totalIncome;
    [JsonPropertyName("dataVersion")] public int dataVersion = 1;
    [JsonPropertyName("lastAccessTimestamp")] public long lastAccessTimestamp = -1;

    // Where the record was loaded from and is saved to; a record built by hand has none and is never written.
    [JsonIgnore] internal PlayDataFile? _file;

    /// <summary>r[i] = data[i] XOR key[i mod key length].</summary>
    public static byte[] XOR(byte[] data, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("The key is empty.", nameof(key));
        var r = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) r[i] = (byte)(data[i] ^ key[i % key.Length]);
        return r;
    }

    /// <summary>The file's bytes for this record: the salt in little-endian order, then the scrambled JSON.</summary>
    public static byte[] Encode(PlayData record, int salt, byte[] key) => Scramble(JsonRecords.Serialize(record), salt, key);

    /// <summary>A text in the play data's layout: the salt in little-endian order, then the text XOR-scrambled with the salted key.</summary>
    public static byte[] Scramble(string text, int salt, byte[] key)
    {
        var saltBytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(saltBytes, salt);
        var k = XOR(key, saltBytes);
        var body = XOR(Encoding.UTF8.GetBytes(text), k);
        var file = new byte[4 + body.Length];
        saltBytes.CopyTo(file, 0);
        body.CopyTo(file, 4);
        return file;
    }

    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// The JSON object held in bytes of the play data's layout; false with the reason for bytes too short to hold a
    /// salt, or a body that is not UTF-8 or not a JSON object once unscrambled (damaged, or another key).
    /// </summary>
    public static bool TryUnscramble(byte[] bytes, byte[] key, out string text, out string error)
    {
        text = "";
        if (bytes.Length < 4)
        {
            error = $"{bytes.Length} bytes, too short for the salt";
            return false;
        }
        var k = XOR(key, bytes[..4]);
        var body = XOR(bytes[4..], k);
        try { text = StrictUtf8.GetString(body); }
        catch (DecoderFallbackException) { error = "the unscrambled body is not UTF-8 text (damaged, or another key)"; return false; }
        // Only an object is a record: a bare number or string that happens to parse is not.
        if (!text.TrimStart().StartsWith('{'))
        {
            error = "the unscrambled body is not a JSON object (damaged, or another key)";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// The record held in a file's bytes; false with the reason for a file too short to hold a salt, a body that is not
    /// UTF-8 or not a JSON object once unscrambled (a damaged file, or one scrambled with another key), or a record no
    /// game writes (negative money or total income).
    /// </summary>
    public static bool TryDecode(byte[] bytes, byte[] key, out PlayData record, out string error)
    {
        record = new PlayData();
        if (!TryUnscramble(bytes, key, out string text, out error)) return false;
        if (!JsonRecords.TryDeserialize<PlayData>(text, out var parsed, out string? reason))
        {
            error = "the unscrambled body is not a play record: " + reason;
            return false;
        }
        if (!parsed.IsPlausible(out error)) return false;
        record = parsed;
        return true;
    }

    /// <summary>Money and the total income only ever grow from 0 (saturating); a negative one is damage, not progress.</summary>
    public bool IsPlausible(out string error)
    {
        error = money < 0 ? $"negative money ({money})" : totalIncome < 0 ? $"a negative total income ({totalIncome})" : "";
        return error.Length == 0;
    }

    /// <summary>The stored record, or a new one with <paramref name="initialDataVersion"/> when there is no usable file.</summary>
    public static PlayData Load(PlayDataFile file, int initialDataVersion)
    {
        var record = file.Read() ?? new PlayData { dataVersion = initialDataVersion };
        record._file = file;
        return record;
    }

    /// <summary>Stamps the time and writes the record whole. False (logged) when it could not be written; the record stays in memory.</summary>
    public bool Save()
    {
        if (_file == null) return false;
        lastAccessTimestamp = _file.UtcNowTicks();
        return _file.Write(this);
    }

    public PlayData Copy() => new()
    {
        money = money, incomeLevel = incomeLevel, startNumberLevel = startNumberLevel, totalIncome = totalIncome,
        dataVersion = dataVersion, lastAccessTimestamp = lastAccessTimestamp, _file = _file,
    };
}
