namespace Sumway.Engine;

/// <summary>Runs a world without a window on a simulated clock: one target frame of time per frame, as fast as the CPU allows.</summary>
public sealed class HeadlessHost
{
    /// <summary>Runs frames until <paramref name="shouldStop"/> says so or <paramref name="maxFrames"/> have run.</summary>
    public static long Run(World world, Func<bool> shouldStop, long maxFrames = long.MaxValue)
    {
        double frame = 1.0 / Math.Max(1, world.Clock.TargetFrameRate);
        long frames = 0;
        while (frames < maxFrames && !shouldStop())
        {
            world.RunFrame(frame);
            frames++;
        }
        return frames;
    }
}
