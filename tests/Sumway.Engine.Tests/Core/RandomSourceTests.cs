/*
 * Checks that the numbers a random source draws depend on its seed and stream number, and not on
 * how much was drawn before. Draws collects a run of numbers for comparison, and Restart selects
 * the stream. Unequal runs show that two sources do not share a sequence.
 */
namespace Sumway.Engine.Tests.Core;

public class RandomSourceTests
{
    static double[] Draws(RandomSource r, int n) => Enumerable.Range(0, n).Select(_ => r.NextDouble()).ToArray();

    [Fact]
    public void A_restarted_stream_repeats_whatever_was_drawn_before_it()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        // Moves b 1000 draws ahead of a, so the two runs can match only if Restart discards the
        // old position.
        Draws(b, 1000);
        a.Restart(3);
        b.Restart(3);
        Assert.Equal(Draws(a, 50), Draws(b, 50));
        Assert.Equal(7, b.Seed);
    }

    [Theory]
    [InlineData(7, 3, 7, 4)]
    [InlineData(7, 3, 8, 3)]
    [InlineData(7, 1L << 20, 7, 1)]
    public void Other_streams_and_other_seeds_draw_otherwise(int seedA, long streamA, int seedB, long streamB)
    {
        var a = new RandomSource(seedA);
        var b = new RandomSource(seedB);
        a.Restart(streamA);
        b.Restart(streamB);
        Assert.NotEqual(Draws(a, 8), Draws(b, 8));
    }

    [Fact]
    public void The_effects_stream_is_not_the_save_salts_nor_a_levels()
    {
        using var world = new World(new WorldOptions { Seed = 7 });
        var salts = new RandomSource(RandomSource.Mix(7, -1));
        var level = new RandomSource(7);
        level.Restart(0);
        var effects = Draws(world.EffectsRandom, 8);
        Assert.NotEqual(Draws(salts, 8), effects);
        Assert.NotEqual(Draws(level, 8), effects);
    }
}
