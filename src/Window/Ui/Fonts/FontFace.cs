/*
 * Reads a font file whole and pairs its bytes with the characters they map, logging an error and
 * returning null when the file is missing, unreadable or not understood.
 */
namespace Sumway.Window.Ui.Fonts;

/// <summary>A font file in memory with the characters it covers.</summary>
internal sealed class FontFace
{
    FontFace(string path, byte[] data, TrueTypeCoverage coverage)
    {
        Path = path;
        Data = data;
        Coverage = coverage;
    }

    public string Path { get; }
    public byte[] Data { get; }
    public TrueTypeCoverage Coverage { get; }

    public static FontFace? Load(string path, Sumway.Engine.Log log)
    {
        try
        {
            if (!File.Exists(path))
            {
                log.Error($"Font not found: {path}");
                return null;
            }
            // Coverage is read from the converted bytes, because Read expects the table directory
            // at offset 0, which a collection doesn't have.
            var data = TrueTypeCoverage.AsSingleFont(File.ReadAllBytes(path));
            var coverage = data == null ? null : TrueTypeCoverage.Read(data);
            if (data == null || coverage == null)
            {
                log.Error($"Font can't be read: {path}");
                return null;
            }
            return new FontFace(path, data, coverage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file can vanish or be locked after the existence check, so read errors end like
            // a missing file.
            log.Error($"Font can't be read: {path}: {e.Message}");
            return null;
        }
    }
}
