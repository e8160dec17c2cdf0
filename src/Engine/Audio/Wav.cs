/*
 * Converts between the bytes of a WAV file and WavData. TryRead walks the chunks in file order,
 * keeps the fields of the fmt chunk until the data chunk arrives, checks them there and has Decode
 * turn the bytes into 16-bit samples; Read wraps it for callers that prefer an exception. Write
 * goes the other way with a fixed 44-byte header. Nothing is shared between calls.
 */
using System.Buffers.Binary;

namespace Sumway.Engine.Audio;

/// <summary>
/// RIFF/WAVE files: reads 8-, 16-, 24- and 32-bit integer PCM and 32-bit float (converted to 16-bit),
/// writes 16-bit PCM. Malformed files are refused with a reason, never half-read into garbage.
/// </summary>
public static class Wav
{
    const ushort FormatPcm = 1;
    const ushort FormatFloat = 3;
    const ushort FormatExtensible = 0xFFFE;
    const int MaxChannels = 8;

    public static bool TryRead(ReadOnlySpan<byte> file, out WavData data, out string error)
    {
        // Set first so that each failing return leaves an empty WavData, not null, beside the
        // error.
        data = new WavData(0, 0, []);
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
        {
            error = "not a RIFF/WAVE file";
            return false;
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes; a shorter tail is ignored. The size field of the RIFF
        // header itself is not consulted.
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            long available = file.Length - body;
            if (Tag(file, pos, "fmt "))
            {
                // The upper bound also keeps the cast to int below from overflowing, since
                // available is at most the file length.
                if (size < 16 || size > available) { error = "broken fmt chunk"; return false; }
                var f = file.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The real format code is the first two bytes of the subformat GUID at offset
                    // 24, hence at least 26 bytes.
                    if (size < 26) { error = "broken extensible fmt chunk"; return false; }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) { error = "data chunk before fmt chunk"; return false; }
                if (channels is < 1 or > MaxChannels) { error = $"unsupported channel count {channels}"; return false; }
                if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate}"; return false; }
                // The "or" list belongs to the pattern, so the format test applies to all four
                // widths.
                bool pcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
                bool flt = format == FormatFloat && bits == 32;
                if (!pcm && !flt) { error = $"unsupported sample format {format} with {bits} bits"; return false; }
                // A writer that crashed mid-file leaves a size larger than the file: keep what is there.
                int length = (int)Math.Min(size, available);
                // The first data chunk ends the walk; chunks after it are not read.
                data = new WavData(rate, channels, Decode(file.Slice(body, length), bits, flt, channels));
                error = "";
                return true;
            }
            // Chunks are padded to an even length: with body 20 and size 5 the next one starts at
            // 26. The sum is a long because size may be near 4 GB, and the check below makes the
            // cast to int fit.
            long next = body + (long)size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }
        error = haveFormat ? "no data chunk" : "no fmt chunk";
        return false;
    }

    /// <summary>Reads a WAV file; throws <see cref="InvalidDataException"/> with the reason when it is malformed.</summary>
    public static WavData Read(ReadOnlySpan<byte> file) =>
        TryRead(file, out var data, out string error) ? data : throw new InvalidDataException(error);

    /// <summary>
    /// Needs the bits and channels TryRead has checked, as zero in either would divide by zero.
    /// Rounding down to whole frames drops a cut-off tail: 10 bytes of 16-bit stereo give 2 frames,
    /// and the last 2 bytes are left out.
    /// </summary>
    static short[] Decode(ReadOnlySpan<byte> raw, int bits, bool isFloat, int channels)
    {
        int bytesPerSample = bits / 8;
        int frames = raw.Length / (bytesPerSample * channels);
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = raw.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768, 128 becomes 0 and 255
            // becomes 32512. The 24- and 32-bit cases keep the top 16 bits and drop the rest
            // without rounding.
            samples[i] = isFloat
                ? FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s))
                : bits switch
                {
                    8 => (short)((s[0] - 128) << 8),
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                    24 => (short)((s[1] & 0xFF) | (s[2] << 8)),
                    _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                };
        }
        return samples;
    }

    static short FromFloat(float v)
    {
        if (float.IsNaN(v)) return 0;
        // Clamping comes before the cast so that values outside [-1, 1] saturate and don't wrap:
        // 1.5 gives 32767, while -1 gives -32767.
        return (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
    }

    /// <summary>Writes 16-bit PCM.</summary>
    public static byte[] Write(WavData data)
    {
        // Counts whole frames, so an incomplete last frame is not written and the loop below stays
        // within Samples; zero channels give a bare header.
        int dataBytes = data.FrameCount * data.Channels * 2;
        var file = new byte[44 + dataBytes];
        var span = file.AsSpan();
        PutTag(span, 0, "RIFF");
        // The RIFF size leaves out its own tag and size field: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        PutTag(span, 8, "WAVE");
        PutTag(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)data.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], data.SampleRate);
        // Bytes per second, then bytes per frame: 48000 Hz stereo gives 192000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], data.SampleRate * data.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(data.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        PutTag(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < dataBytes / 2; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], data.Samples[i]);
        return file;
    }

    /// <summary>
    /// Has no bounds check of its own: callers make sure that four bytes exist at the offset.
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        file[at] == tag[0] && file[at + 1] == tag[1] && file[at + 2] == tag[2] && file[at + 3] == tag[3];

    /// <summary>
    /// Expects four ASCII characters, since each is cut to one byte.
    /// </summary>
    static void PutTag(Span<byte> file, int at, string tag)
    {
        for (int i = 0; i < 4; i++) file[at + i] = (byte)tag[i];
    }
}
