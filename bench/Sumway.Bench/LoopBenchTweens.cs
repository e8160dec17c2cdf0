using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;

/// <summary>The tween part of the loop benchmark: 200 endless value and position tweens on their own objects.</summary>
static class LoopBenchTweens
{
    public const int Count = 200;

    public static int Add(World world, GameObject root)
    {
        for (int i = 0; i < Count / 2; i++)
        {
            var box = world.CreateObject($"tweened{i}", root.Transform);
            float value = 0f;
            world.Tweens.To(() => value, v => value = v, 1f, 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            var t = box.Transform;
            world.Tweens.To(() => t.LocalPosition, p => t.LocalPosition = p, new Vector3(i, 1f, 0f), 1.2f).SetLoops(-1, LoopType.Yoyo);
        }
        return Count;
    }
}
