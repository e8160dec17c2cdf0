using Sumway.Engine;

/// <summary>The tween part of the loop benchmark, kept apart so it can follow the tween API.</summary>
static class LoopBenchTweens
{
    public static int Add(World world, GameObject root) => 0;
}
