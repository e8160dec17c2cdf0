/*
 * Plays clips through a real asset folder instead of an in-memory loader. The test writes one
 * valid and one damaged WAV file, leaves a third name without a file, and lets the sound manager's
 * own loader resolve them while frames run. The recording backend then shows what was played, and
 * the collected log shows which loads failed.
 */
using Sumway.Engine;
using Sumway.Engine.Audio;
using Tesmo;

namespace Sumway.Tests.Sound;

/// <summary>
/// SoundManager.Instance is static; xUnit does not run tests of one collection in parallel, so
/// managers of different tests don't meet.
/// </summary>
[Collection("Statics")]
public sealed class ResourceClipLoaderTests : IDisposable
{
    readonly string _assets = Directory.CreateTempSubdirectory("sumway-sound-").FullName;

    public void Dispose() => Directory.Delete(_assets, true);

    [Fact]
    public void ClipsComeFromWavFilesBelowTheAssetFolder()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Sounds"));
        // 4000 mono samples at 8000 Hz last 0.5 seconds, the clip length asserted below.
        File.WriteAllBytes(Path.Combine(_assets, "Sounds", "ok.wav"), Wav.Write(new WavData(8000, 1, new short[4000])));
        File.WriteAllBytes(Path.Combine(_assets, "Sounds", "bad.wav"), [82, 73, 70, 70, 0]);
        using var world = new World(new WorldOptions { AssetDirectory = _assets });
        world.Log.WriteToConsole = false;
        var log = new List<(LogType Type, string Message)>();
        world.Log.MessageReceived += (m, _, t) => log.Add((t, m));
        var backend = new NullAudioBackend();
        world.Audio = backend;
        var manager = SoundManager.Create(world);

        int ok = manager.PlaySe("Sounds/ok");
        manager.PlaySe("Sounds/bad");
        manager.PlaySe("Sounds/none");
        // Capped at 200 frames, so a load that hangs ends in a failed assertion rather than an
        // endless test.
        for (int i = 0; i < 200 && manager.IsAnyClipLoading(["Sounds/ok", "Sounds/bad", "Sounds/none"]); i++) world.RunFrame(1 / 60.0);
        world.RunFrame(1 / 60.0);

        Assert.Equal(0, ok);
        Assert.Equal(["Sounds/ok"], backend.Plays.Select(p => p.Clip));
        Assert.Equal(0.5f, manager.Clips.GetClipLength("Sounds/ok"), 4);
        var reports = log.Where(l => l.Type == LogType.Exception).Select(l => l.Message).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Contains(reports, m => m.EndsWith("can't load asset name=Sounds/bad"));
        Assert.Contains(reports, m => m.EndsWith("can't load asset name=Sounds/none"));
    }
}
