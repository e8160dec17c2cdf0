/*
 * Checks the WAV files in the assets folder directly, without a world or a sound manager. Clips is
 * the central table: it feeds the format and loudness test row by row, and a separate test
 * compares its names with GameSounds.All so that neither list can drift from the other. The
 * remaining tests cover the numbered pops: the index formula must land on an existing file, and
 * the pitch must climb with the index.
 */
using System.Buffers.Binary;
using Sumway.Engine.Audio;

namespace Sumway.Tests.Sound;

/// <summary>The committed clips: the format the game expects, sensible lengths, no clipping, loops that join without a click.</summary>
public sealed class SoundAssetTests
{
    static readonly string Assets = FindAssets();

    /// <summary>
    /// Walks up from the test binaries to the folder holding the solution file. If none is found,
    /// the path beside the binaries is returned, so the failure surfaces as a missing file and not
    /// as a null path.
    /// </summary>
    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sumway.slnx"))) return Path.Combine(dir.FullName, "assets");
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// Columns are clip name, shortest and longest length allowed in seconds, and whether the clip
    /// loops. A sound added to GameSounds.All needs a row here too.
    /// </summary>
    public static TheoryData<string, float, float, bool> Clips()
    {
        var data = new TheoryData<string, float, float, bool>
        {
            { "Sounds/bgm_2_birds", 30f, 90f, true },
            { "Sounds/Decrease", 0.2f, 2f, true },
            { "Sounds/ForNative/Hit", 0.15f, 1f, false },
            { "Sounds/ForNative/Bounce", 0.15f, 1f, false },
            { "Sounds/level_complete", 0.8f, 4f, false },
            { "Sounds/ForNative/Click_40", 0.01f, 0.2f, false },
            { "Sounds/ForNative/Win_14", 0.5f, 3f, false },
            { "Sounds/ForNative/BubblePop_1", 0.05f, 0.5f, false },
        };
        for (int i = 1; i <= 19; i++) data.Add($"Sounds/ForNative/Pop_{i}", 0.05f, 0.4f, false);
        return data;
    }

    [Fact]
    public void EveryClipTheGameNamesIsCheckedHere()
    {
        var checkedHere = Clips().Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        Assert.Equal(GameSounds.All.Order(StringComparer.Ordinal), checkedHere);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsMono16BitPcmOfTheRightLengthBelowFullScale(string name, float minSeconds, float maxSeconds, bool loops)
    {
        string file = Path.Combine(Assets, name + ".wav");
        Assert.True(File.Exists(file), $"missing {file}");
        var bytes = File.ReadAllBytes(file);
        // Offsets 20 and 34 hold only when the format chunk directly follows the 12-byte RIFF
        // header.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));  // PCM
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34))); // bits
        var wav = Wav.Read(bytes);

        Assert.Equal(1, wav.Channels);
        Assert.Equal(name.Contains("bgm") ? 22050 : 44100, wav.SampleRate);
        Assert.InRange(wav.Length, minSeconds, maxSeconds);
        // Widening to int first matters: Math.Abs on the short -32768 throws an overflow
        // exception.
        int peak = wav.Samples.Max(s => Math.Abs((int)s));
        // The ceiling is one decibel below full scale: 32767 * 10^(-1/20) is about 29203. The
        // floor rejects clips that are nearly silent.
        Assert.InRange(peak, 3000, (int)(32767 * Math.Pow(10, -1 / 20.0)));

        // Every clip starts from rest and dies away (a one-shot may strike at once); a loop is quiet on both sides
        // of its seam, so the jump from its end back to its start cannot click.
        int edge = wav.SampleRate / 1000;
        Assert.InRange(Math.Abs((int)wav.Samples[0]), 0, 50);
        // One millisecond is 44 samples at 44100 Hz and 22 at 22050 Hz; 330 is about one percent
        // of full scale.
        Assert.All(wav.Samples.TakeLast(edge), s => Assert.InRange(Math.Abs((int)s), 0, 330));
        if (loops)
        {
            Assert.All(wav.Samples.Take(edge), s => Assert.InRange(Math.Abs((int)s), 0, 330));
            Assert.InRange(Math.Abs(wav.Samples[^1] - wav.Samples[0]), 0, 50);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(99_999, 10)]
    [InlineData(int.MaxValue, 19)]
    public void APopExistsForEveryNumberABodyCanShow(int number, int expected)
    {
        // Two pops per decade, truncated: 3 gives 0.95, so index 1; 4 gives 1.20, so index 2;
        // int.MaxValue gives 18.66, so index 19, the last pop.
        int index = (int)(2f * MathF.Log10(number)) + 1;
        Assert.Equal(expected, index);
        Assert.True(File.Exists(Path.Combine(Assets, $"Sounds/ForNative/Pop_{index}.wav")));
    }

    [Fact]
    public void PopsRiseInPitchWithTheirIndex()
    {
        // Zero crossings over the body of each pop stand in for its pitch.
        var rates = Enumerable.Range(1, 19).Select(i =>
        {
            var wav = Wav.Read(File.ReadAllBytes(Path.Combine(Assets, $"Sounds/ForNative/Pop_{i}.wav")));
            // Skips the first 40 ms, where the attack would disturb the count, and keeps the next
            // 50 ms: 1764 and 2205 samples at 44100 Hz.
            var body = wav.Samples.Skip(wav.SampleRate / 25).Take(wav.SampleRate / 20).ToArray();
            return body.Zip(body.Skip(1)).Count(p => p.First < 0 && p.Second >= 0);
        }).ToArray();
        // Sorted order alone would let neighbours tie; together with the distinct count it demands
        // a strict rise.
        Assert.Equal(rates.Order(), rates);
        Assert.Equal(rates.Length, rates.Distinct().Count());
    }
}
