using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Sumway.Engine.Ui;

/// <summary>
/// A picture for interface images: a PNG file with its pixel size and, for sliced drawing, the border widths
/// (left, bottom, right, top pixels) that keep their size while the middle stretches.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string filePath, int width, int height, Vector4 border = default)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }
    public string FilePath { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Left, bottom, right, top border widths in pixels.</summary>
    public Vector4 Border { get; }
    public Vector2 Size => new(Width, Height);
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>
    /// Reads a PNG's size from its header (the pixels are decoded by the window backend); an optional JSON file beside
    /// it with the same name gives the border, e.g. {"border":[24,24,24,24]}. Null, with a logged error, when the file
    /// is missing or not a PNG.
    /// </summary>
    public static Sprite? FromFile(string filePath, Log log, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(filePath);
        try
        {
            if (!File.Exists(filePath))
            {
                log.Error($"Picture not found: {filePath}");
                return null;
            }
            Span<byte> header = stackalloc byte[24];
            using (var f = File.OpenRead(filePath))
            {
                if (f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !IsPng(header))
                {
                    log.Error($"Not a PNG picture: {filePath}");
                    return null;
                }
            }
            int w = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
            int h = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
            if (w <= 0 || h <= 0)
            {
                log.Error($"PNG picture with no pixels: {filePath}");
                return null;
            }
            return new Sprite(name, filePath, w, h, ReadBorder(Path.ChangeExtension(filePath, ".json"), w, h, log));
        }
        catch (IOException e)
        {
            log.Error($"Picture can't be read: {filePath}: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            log.Error($"Picture can't be read: {filePath}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A sprite from a PNG's bytes already read from <paramref name="filePath"/> (the resources' loader); null, without
    /// logging, when they are not a PNG, so that the caller reports it in its own words.
    /// </summary>
    public static Sprite? FromPng(byte[] bytes, string filePath, string name, Log log)
    {
        if (bytes.Length < 24 || !IsPng(bytes)) return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        int h = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        if (w <= 0 || h <= 0) return null;
        return new Sprite(name, filePath, w, h, ReadBorder(Path.ChangeExtension(filePath, ".json"), w, h, log));
    }

    static bool IsPng(ReadOnlySpan<byte> h) =>
        h[0] == 0x89 && h[1] == (byte)'P' && h[2] == (byte)'N' && h[3] == (byte)'G' &&
        h[12] == (byte)'I' && h[13] == (byte)'H' && h[14] == (byte)'D' && h[15] == (byte)'R';

    static Vector4 ReadBorder(string jsonPath, int w, int h, Log log)
    {
        if (!File.Exists(jsonPath)) return Vector4.Zero;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
            if (!doc.RootElement.TryGetProperty("border", out var b) || b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4)
            {
                log.Error($"Picture settings without a four-number \"border\": {jsonPath}");
                return Vector4.Zero;
            }
            var v = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            v = Vector4.Clamp(v, Vector4.Zero, new Vector4(w, h, w, h));
            return v;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            log.Error($"Picture settings can't be read: {jsonPath}: {e.Message}");
            return Vector4.Zero;
        }
    }
}
