/*
 * Feeds damaged sounds, pictures and picture settings to their readers and checks that the outcome
 * stays within sane limits. Each test first proves or relies on an intact shipped file, then loops
 * over seeded variants from Mutants, to which the sound test adds damage aimed at the header. An
 * exception from a reader fails the test, except where Wav.Read is expected to refuse. Messages
 * carry the variant's label, so a failure can be reproduced from the file and seed.
 */
using System.Text;
using Sumway.Engine.Audio;
using Sumway.Engine.Ui;
using Sumway.Robustness;

namespace Sumway.Engine.Tests.Robustness;

/// <summary>Shipped sounds and pictures, damaged in seeded ways: refused with a reason or read sanely, never thrown.</summary>
public class BinaryAssetFuzzTests
{
    [Theory]
    [InlineData("Sounds/Decrease.wav", 1)]
    [InlineData("Sounds/ForNative/Bounce.wav", 2)]
    [InlineData("Sounds/ForNative/Click_40.wav", 3)]
    public void A_damaged_wav_is_refused_with_a_reason_or_read_within_its_own_size(string file, int seed)
    {
        var good = File.ReadAllBytes(Path.Combine(Mutants.AssetFolder(), file));
        // The intact file has to be readable, or a reader that refuses everything would pass.
        Assert.True(Wav.TryRead(good, out _, out _));
        foreach (var (kind, bytes) in Mutants.OfBytes(good, seed, 60).Concat(HeaderDamage(good, seed)))
        {
            bool ok = Wav.TryRead(bytes, out var data, out string error);
            if (!ok)
            {
                Assert.False(string.IsNullOrEmpty(error), $"{file} {kind}: refused without a reason");
                // Read must agree with TryRead: what one refuses with a reason, the other refuses
                // by throwing.
                Assert.Throws<InvalidDataException>(() => Wav.Read(bytes));
                continue;
            }
            // Samples come only from the bytes there are: at least one byte per sample.
            Assert.True(data.Samples.Length <= bytes.Length, $"{file} {kind}: {data.Samples.Length} samples from {bytes.Length} bytes");
            Assert.InRange(data.Channels, 1, 8);
            // Samples come in whole groups of one per channel. The range check above also rules
            // out a division by zero here.
            Assert.Equal(0, data.Samples.Length % data.Channels);
        }
    }

    /// <summary>Hostile sizes and formats written over the header's fields and the first chunk sizes.</summary>
    static IEnumerable<(string, byte[])> HeaderDamage(byte[] good, int seed)
    {
        var rng = new Random(seed);
        uint[] values = [0, 1, 15, 16, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFFFFFE, 3, 0xFFFE, 24, 32, 64, 9];
        for (int i = 0; i < 40; i++)
        {
            var b = (byte[])good.Clone();
            // The offset leaves room for a four-byte write. With 64 bytes or more it runs from 4
            // to 59, so the write ends at byte 63 at the latest. The good file must have at least
            // 8 bytes, or the range is invalid.
            int at = rng.Next(4, Math.Min(b.Length, 64) - 4);
            uint v = values[rng.Next(values.Length)];
            // Half of the writes cover four bytes, the others only the low two: 0xFFFFFFFE then
            // becomes 0xFFFE.
            if (rng.Next(2) == 0) BitConverter.TryWriteBytes(b.AsSpan(at), v);
            else BitConverter.TryWriteBytes(b.AsSpan(at), (ushort)v);
            yield return ($"header #{i} @{at}={v}", b);
        }
    }

    [Theory]
    [InlineData("Sprites/Coin.png", 1)]
    [InlineData("Sprites/RoundedPanel.png", 2)]
    public void A_damaged_png_gives_no_sprite_or_one_with_a_positive_size(string file, int seed)
    {
        var log = new Log { WriteToConsole = false };
        string path = Path.Combine(Mutants.AssetFolder(), file);
        var good = File.ReadAllBytes(path);
        Assert.NotNull(Sprite.FromPng(good, path, "good", log));
        // Only the first 256 bytes are used, which concentrates the damage on the start. A longer
        // picture is thereby already cut short before any damage is added.
        foreach (var (kind, bytes) in Mutants.OfBytes(good[..Math.Min(good.Length, 256)], seed, 40))
        {
            var sprite = Sprite.FromPng(bytes, path, kind, log);
            if (sprite != null) Assert.True(sprite.Width > 0 && sprite.Height > 0, $"{file} {kind}");
        }
    }

    [Fact]
    public void A_damaged_picture_settings_file_gives_no_border_and_an_error_never_a_throw()
    {
        using var tmp = new TempFolder();
        string png = tmp.File("Panel.png");
        // The picture itself stays intact, so a sprite is expected each time and only the settings
        // beside it vary.
        File.Copy(Path.Combine(Mutants.AssetFolder(), "Sprites/RoundedPanel.png"), png);
        string good = File.ReadAllText(Path.Combine(Mutants.AssetFolder(), "Sprites/RoundedPanel.json"));
        var log = new Log { WriteToConsole = false };
        int errors = 0;
        log.MessageReceived += (_, _, t) => { if (t >= LogType.Error) errors++; };
        // Byte damage can break the UTF-8, and decoding then puts replacement characters in the
        // text. The value 1e39 in the huge case is beyond the range of a float.
        var mutants = Mutants.OfJson(good, 5, 60)
            .Concat(Mutants.OfBytes(Encoding.UTF8.GetBytes(good), 5, 20).Select(m => (m.kind, Encoding.UTF8.GetString(m.bytes))))
            .Concat([("huge", "{\"border\":[1e39,-1e39,3e38,1e308]}"), ("strings", "{\"border\":[\"a\",1,2,3]}")]);
        foreach (var (kind, text) in mutants)
        {
            File.WriteAllText(tmp.File("Panel.json"), text);
            var sprite = Sprite.FromFile(png, log);
            Assert.NotNull(sprite);
            var b = sprite.Border;
            Assert.True(b.X >= 0 && b.Y >= 0 && b.Z >= 0 && b.W >= 0 && b.X <= sprite.Width && b.Z <= sprite.Width
                && b.Y <= sprite.Height && b.W <= sprite.Height, $"{kind}: border {b}");
        }
        // Not every variant has to log an error, but if none did, the settings file was probably
        // not read at all.
        Assert.True(errors > 0);
    }
}
