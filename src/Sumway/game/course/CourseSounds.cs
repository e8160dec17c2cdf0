using Tesmo;

/// <summary>The course's effect sounds through the scene's sound manager; silent when the scene has none.</summary>
static class CourseSounds
{
    public const int NoChannel = -1;

    public static int Play(string name, bool loop, bool useNativeAudio)
    {
        var manager = SoundManager.Instance;
        if (manager == null) return NoChannel;
        return manager.PlaySe(name, 0f, loop, true, 1f, 0f, useNativeAudio);
    }

    public static void Stop(int channel) => SoundManager.Instance?.StopSe(channel, 0f);
}
