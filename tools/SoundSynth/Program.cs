/*
 * Renders all clips into memory first, then encodes and writes them in list order, replacing files
 * of the same name. A failure while rendering therefore leaves the output folder untouched, while
 * one during writing can leave old and new clips mixed.
 */
using Sumway.Engine.Audio;
using SoundSynth;

// Writes the game's sound clips as 16-bit PCM WAV files under assets/Sounds (or the folder given as the argument).
// The output is committed; run again after changing a recipe: dotnet run --project tools/SoundSynth
string root = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "assets");
// The rate travels with the samples because the music is rendered at 22050 Hz and the effects at
// 44100.
var clips = new List<(string Name, int Rate, float[] Samples)>();
// Counts from 1, since PopPitch subtracts one before indexing its scale; 0 would index -1 and
// throw. Separate fixed seeds keep each clip's noise repeatable and independent of the others.
for (int i = 1; i <= GameSounds.PopCount; i++) clips.Add((GameSounds.Pop(i), Effects.Rate, Effects.Pop(i, new Random(100 + i))));
clips.Add((GameSounds.Decrease, Effects.Rate, Effects.Decrease()));
clips.Add((GameSounds.Hit, Effects.Rate, Effects.Hit(new Random(2))));
clips.Add((GameSounds.Bounce, Effects.Rate, Effects.Bounce()));
clips.Add((GameSounds.LevelComplete, Effects.Rate, Effects.LevelComplete()));
clips.Add((GameSounds.Click, Effects.Rate, Effects.Click(new Random(3))));
clips.Add((GameSounds.Win, Effects.Rate, Effects.Win(new Random(4))));
clips.Add((GameSounds.BubblePop, Effects.Rate, Effects.BubblePop()));
clips.Add((GameSounds.Bgm, Music.Rate, Music.BirdsBed(new Random(5))));

long total = 0;
foreach (var (name, rate, samples) in clips)
{
    string file = Path.Combine(root, name + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var bytes = Wav.Write(new WavData(rate, 1, Dsp.ToPcm(samples)));
    File.WriteAllBytes(file, bytes);
    total += bytes.Length;
    Console.WriteLine($"{name,-32} {samples.Length / (float)rate,7:0.000} s {bytes.Length / 1024,6} KiB");
}
Console.WriteLine($"{clips.Count} clips, {total / 1024} KiB");
return 0;

static string FindRepository()
{
    // Climbs from the executable's folder until a parent holds the solution file.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Sumway.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
