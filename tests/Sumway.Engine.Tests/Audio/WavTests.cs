/*
 * Tests reading and writing of WAV files, from exact round trips to refusal of malformed input.
 * File assembles a RIFF image byte by byte from raw header values, so tests can produce formats
 * and broken headers directly; Patch then overwrites a single header field. Good images go through
 * Wav.Read and their 16-bit samples are compared, while bad ones must fail in both TryRead and
 * Read.
 */
using System.Buffers.Binary;
using Sumway.Engine.Audio;

namespace Sumway.Engine.Tests.Audio;

public sealed class WavTests
{
    static byte[] File(ushort format, ushort channels, int rate, ushort bits, byte[] data, params byte[][] extraChunksBeforeData)
    {
        var body = new List<byte>();
        void Chunk(string tag, byte[] content, uint? declared = null)
        {
            body.AddRange(tag.Select(c => (byte)c));
            var size = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, declared ?? (uint)content.Length);
            body.AddRange(size);
            body.AddRange(content);
            // RIFF chunks start on even offsets: odd content gets a padding byte that the size
            // field does not count.
            if (content.Length % 2 == 1) body.Add(0);
        }
        // Bytes 8 to 13, byte rate and block alignment, stay zero, so the reader has to manage
        // without them.
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
        Chunk("fmt ", fmt);
        foreach (var extra in extraChunksBeforeData) Chunk("LIST", extra);
        Chunk("data", data);
        // The RIFF size counts what follows it: the four bytes of "WAVE" plus the chunks.
        var head = "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(body.Count + 4)).Concat("WAVE"u8.ToArray());
        return head.Concat(body).ToArray();
    }

    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void WrittenFilesReadBackUnchanged(int channels, int rate)
    {
        // In stereo the ramp passes the 16-bit range and wraps: index 1999 gives 55963, stored as
        // -9573. The two extremes are then set explicitly.
        var samples = Enumerable.Range(0, 1000 * channels).Select(i => (short)(i * 37 - 18000)).ToArray();
        samples[0] = short.MinValue;
        samples[1] = short.MaxValue;
        var original = new WavData(rate, channels, samples);

        var read = Wav.Read(Wav.Write(original));

        Assert.Equal(rate, read.SampleRate);
        Assert.Equal(channels, read.Channels);
        Assert.Equal(samples, read.Samples);
        // Length counts frames, not samples, so 1000 frames last equally long in mono and stereo.
        Assert.Equal(1000f / rate, read.Length, 6);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 becomes 127 * 256 = 32512. 24 and 32-bit
    /// integers keep their top 16 bits. Floats are scaled by 32767 and clamped, so both 1.0 and 2.0
    /// give 32767.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new short[] { -32768, 0, 32512 })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F }, new short[] { -32768, 32767 })]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x80, 0, 0, 0x01, 0x00 }, new short[] { -32768, 1 })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0x80, 0xBF, 0, 0, 0, 0x40 }, new short[] { 32767, -32767, 32767 })]
    public void OtherSampleFormatsBecome16Bit(ushort format, ushort bits, byte[] data, short[] expected)
    {
        var read = Wav.Read(File(format, 1, 8000, bits, data));
        Assert.Equal(expected, read.Samples);
    }

    [Fact]
    public void UnknownChunksOfOddSizeAreSkipped()
    {
        // The three-byte chunk takes four bytes with its padding; a reader that skipped only three
        // would look for the data chunk one byte too early.
        var read = Wav.Read(File(1, 1, 8000, 16, [1, 0, 2, 0], [9, 9, 9]));
        Assert.Equal(new short[] { 1, 2 }, read.Samples);
    }

    [Fact]
    public void ADataSizeBeyondTheFileKeepsTheSamplesThatAreThere()
    {
        // A writer that died mid-sample: the size says more, the last sample is cut.
        var file = File(1, 1, 8000, 16, [1, 0, 2, 0, 3, 0])[..^1];
        // Offset 40 is the data size: 12 bytes of RIFF header, 24 of fmt chunk and 4 of the "data"
        // tag. Five data bytes remain, which hold two whole samples.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(40), 1_000_000);

        Assert.Equal(new short[] { 1, 2 }, Wav.Read(file).Samples);
    }

    /// <summary>
    /// Each row holds a label, the file and a fragment of the expected error. The "huge fmt" row
    /// patches offset 16, the fmt size, with a value so near the int maximum that adding the
    /// chunk's position to it would overflow 32 bits.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken() => new()
    {
        { "empty", [], "not a RIFF/WAVE" },
        { "other RIFF", "RIFF\0\0\0\0AVI "u8.ToArray(), "not a RIFF/WAVE" },
        { "no chunks", "RIFF\x04\0\0\0WAVE"u8.ToArray(), "no fmt chunk" },
        { "no channels", File(1, 0, 8000, 16, [0, 0]), "channel count" },
        { "no rate", File(1, 1, 0, 16, [0, 0]), "sample rate" },
        { "compressed", File(2, 1, 8000, 4, [0, 0]), "sample format" },
        { "odd bits", File(1, 1, 8000, 12, [0, 0]), "sample format" },
        { "huge fmt", Patch(File(1, 1, 8000, 16, [0, 0]), 16, 0x7FFFFFF0), "broken fmt" },
        { "data first", "RIFF\x10\0\0\0WAVEdata\x02\0\0\0\0\0"u8.ToArray(), "before fmt" },
    };

    static byte[] Patch(byte[] file, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at), value);
        return file;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void MalformedFilesAreRefusedWithAReason(string what, byte[] file, string reason)
    {
        // The label is the assertion message, so a failing row can be told apart.
        Assert.False(Wav.TryRead(file, out _, out string error), what);
        Assert.Contains(reason, error);
        Assert.Throws<InvalidDataException>(() => Wav.Read(file));
    }
}
