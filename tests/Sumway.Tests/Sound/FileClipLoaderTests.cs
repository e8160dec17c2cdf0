/*
 * Checks FileClipLoader against files in a temporary folder: a readable WAV gives WavData,
 * anything else no asset and an error text. xUnit creates a new instance for each test case, so
 * each has its own folder, which Dispose removes.
 */
using Sumway.Engine.Audio;
using Tesmo;

namespace Sumway.Tests.Sound;

public sealed class FileClipLoaderTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("sumway-sound-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Waits at most ten seconds and then asserts, so a stuck load fails the test instead of
    /// hanging it.
    /// </summary>
    static IClipLoadRequest Finish(IClipLoadRequest request)
    {
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10));
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void ReadsAWavBelowTheAssetFolder()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        // 4000 mono samples at 8000 per second last 0.5 seconds.
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "tick.wav"), Wav.Write(new WavData(8000, 1, new short[4000])));

        var request = Finish(new FileClipLoader(_root).LoadAsync("Sounds/tick"));

        var wav = Assert.IsType<WavData>(request.Asset);
        Assert.Equal(0.5f, wav.Length, 4);
    }

    [Theory]
    [InlineData("Sounds/none", null, "no file")]
    [InlineData("broken", new byte[] { 1, 2, 3 }, "not a RIFF/WAVE file")]
    [InlineData("../outside", null, "outside the asset folder")]
    [InlineData("/etc/passwd", null, "outside the asset folder")]
    public void GivesNoAssetAndAReasonForWhatItCannotRead(string path, byte[]? content, string reason)
    {
        // Only the broken row writes a file; the others must fail without one.
        if (content != null) File.WriteAllBytes(Path.Combine(_root, path + ".wav"), content);

        var request = Finish(new FileClipLoader(_root).LoadAsync(path));

        Assert.Null(request.Asset);
        Assert.Contains(reason, request.Error);
    }
}
