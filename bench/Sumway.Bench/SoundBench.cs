/*
 * Measures the clips and the sound manager in two stages. First the wave files are read and
 * decoded one after another under a single stopwatch. Then a world with a null audio backend runs
 * a fixed pattern of effects over looping frames, with clock and allocation readings placed
 * between the play calls and the manager's own step, so that the two costs are kept apart. The
 * clips are preloaded before that loop, and its first 100 frames are not counted.
 */
using System.Diagnostics;
using Sumway.Engine;
using Sumway.Engine.Audio;
using Tesmo;

/// <summary>
/// The sound manager under a busy game: music, a pop every few frames, a ticking loop switched on and off.
/// Prints the cost of its per-frame step and of PlaySe, the garbage they make, and the cost of decoding the clips.
/// </summary>
static class SoundBench
{
    const int Frames = 20_000;

    public static void Run()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var files = Directory.GetFiles(Path.Combine(assets, "Sounds"), "*.wav", SearchOption.AllDirectories);
        var decode = Stopwatch.StartNew();
        long bytes = 0;
        double seconds = 0;
        foreach (var file in files)
        {
            var data = File.ReadAllBytes(file);
            bytes += data.Length;
            seconds += Wav.Read(data).Length;
        }
        decode.Stop();
        Console.WriteLine($"clips: {files.Length} files, {bytes / 1024} KiB, {seconds:0.0} s of sound; read+decode all {decode.Elapsed.TotalMilliseconds:0.0} ms");

        using var world = new World(new WorldOptions { AssetDirectory = assets });
        world.Log.ConsoleLevel = LogType.Warning;
        world.Audio = new NullAudioBackend();
        var go = world.CreateObject("Sound");
        // With autoUpdate off, the bench calls ManualUpdate itself and can time the step
        // separately from world.RunFrame.
        var manager = go.AddComponent(new SoundManager { autoUpdate = false });
        string[] pops = Enumerable.Range(1, GameSounds.PopCount).Select(GameSounds.Pop).ToArray();
        manager.Preload(pops);
        manager.Preload([GameSounds.Decrease, GameSounds.Hit, GameSounds.Bgm]);
        // Gives the pops at most 200 frames to load, so a clip that never finishes cannot hang the
        // bench.
        for (int i = 0; i < 200 && manager.IsAnyClipLoading(pops); i++)
        {
            world.RunFrame(1 / 60.0);
            manager.ManualUpdate(1 / 60f);
        }
        manager.PlayBgm(GameSounds.Bgm);

        double stepTicks = 0, playTicks = 0;
        long stepBytes = 0, playBytes = 0, plays = 0;
        int decrease = SoundManager.NoChannel;
        for (int frame = 0; frame < Frames; frame++)
        {
            world.RunFrame(1 / 60.0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (frame % 3 == 0) manager.PlaySe(pops[frame / 3 % pops.Length], useNativeAudio: true);
            // Frame 0 already starts the loop, so decrease holds a returned channel before the
            // first StopSe at frame 90. The loop sounds for 90 of every 120 frames.
            if (frame % 120 == 0) decrease = manager.PlaySe(GameSounds.Decrease, loop: true);
            if (frame % 120 == 90) manager.StopSe(decrease);
            if (frame % 500 == 250) manager.PlaySe(GameSounds.Hit);
            long t1 = Stopwatch.GetTimestamp();
            long middle = GC.GetAllocatedBytesForCurrentThread();
            manager.ManualUpdate(1 / 60f);
            long t2 = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (frame < 100) continue; // warm-up
            // Repeats the conditions of the PlaySe calls above and must change with them, or the
            // cost per call is divided by the wrong count. Frame 750 counts 2: a pop and a hit.
            plays += (frame % 3 == 0 ? 1 : 0) + (frame % 120 == 0 ? 1 : 0) + (frame % 500 == 250 ? 1 : 0);
            playTicks += t1 - t0;
            stepTicks += t2 - t1;
            playBytes += middle - before;
            stepBytes += after - middle;
        }
        int measured = Frames - 100;
        // Converts stopwatch ticks to microseconds; at a frequency of 10,000,000 one tick is 0.1.
        double us = 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"ManualUpdate: {stepTicks * us / measured:0.00} us per frame, {stepBytes / (double)measured:0.0} B garbage per frame ({measured} frames, 4 effect + 2 music channels, {manager.Clips.Count} clips cached)");
        Console.WriteLine($"PlaySe: {playTicks * us / plays:0.00} us per call, {playBytes / (double)plays:0.0} B garbage per call ({plays} calls)");
    }
}
