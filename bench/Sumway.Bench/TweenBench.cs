/*
 * Keeps a constant load of endless tweens running and measures it twice with the same helper: once
 * through whole world frames, once by calling only the tween runner's two passes. Creation is
 * measured afterwards, by making tweens and killing them at once while reading the thread's
 * allocation counter. The order matters: the load is built and warmed up first, so its own set-up
 * cost stays out of the per-frame figures.
 */
using System.Diagnostics;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;

/// <summary>
/// 200 running tweens of the kinds the game uses: time and garbage per frame, for the whole frame and the tween
/// phase alone; and the garbage of making one tween.
/// </summary>
static class TweenBench
{
    const int TweenCount = 200;
    const int WarmUpFrames = 300;
    const int MeasuredFrames = 5000;

    public static void Run()
    {
        using var world = new World();
        world.Log.WriteToConsole = false;
        // Each round adds five tweens: move, shake, turn, value and sequence, so 40 rounds make
        // 200. The punch and jump are parts of the sequence. All loop without end; a tween that
        // finished would lighten the load during the measurement.
        for (int i = 0; i < TweenCount / 5; i++)
        {
            var t = world.CreateObject("tweened " + i).Transform;
            var child = world.CreateObject("child " + i, t).Transform;
            t.TweenLocalPosition(new Vector3(i, 1f, 0f), 1.3f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
            child.TweenShakePosition(2f, new Vector3(0.07f, 0.05f, 0f), 40).SetLoops(-1);
            t.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), 0.8f, RotateMode.LocalAxisAdd).SetLoops(-1).SetUpdate(TweenUpdate.Fixed);
            // Declared inside the loop so that each value tween reads and writes its own variable.
            float value = 0f;
            world.Tweens.To(() => value, v => value = v, 1f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Incremental);
            world.Tweens.Sequence()
                .Append(child.TweenPunchScale(new Vector3(0.5f), 0.2f, 1, 1f))
                .Join(child.TweenJump(Vector3.One, 0.2f, 2, 0.4f))
                .AppendInterval(0.1f)
                .AppendCallback(() => { })
                .SetLoops(-1, LoopType.Restart);
        }
        // 300 frames are 5 s, longer than the longest cycle (the 2 s shake), so first-cycle work
        // is over before measuring starts.
        for (int i = 0; i < WarmUpFrames; i++) world.RunFrame(1.0 / 60.0);

        var frame = Measure(() => world.RunFrame(1.0 / 60.0));
        var runner = world.Tweens;
        var tweensOnly = Measure(() =>
        {
            // Both passes are needed because the turning tweens are set to the fixed update and
            // the others are not.
            runner.FixedStep();
            runner.Update();
        });

        var target = world.CreateObject("created").Transform;
        float sink = 0f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int Created = 1000;
        // Killing each tween at once keeps a thousand extra ones from running, so the figure
        // covers making and killing.
        for (int i = 0; i < Created; i++) target.TweenLocalPosition(Vector3.One, 1f).Kill();
        double perTransformTween = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Created;
        before = GC.GetAllocatedBytesForCurrentThread();
        // The lambdas capture sink, so two new delegates are allocated per tween and counted in
        // the figure.
        for (int i = 0; i < Created; i++) world.Tweens.To(() => sink, v => sink = v, 1f, 1f).Kill();
        double perValueTween = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Created;
        world.RunFrame(1.0 / 60.0);

        Console.WriteLine($"tweens: {runner.ActiveCount} running, {MeasuredFrames} frames");
        Console.WriteLine($"whole frame: {frame.Microseconds:F1} us/frame, {frame.Bytes:F1} bytes allocated/frame");
        Console.WriteLine($"tween phase: {tweensOnly.Microseconds:F1} us/frame, {tweensOnly.Bytes:F1} bytes allocated/frame");
        Console.WriteLine($"creating: {perTransformTween:F0} bytes per transform tween, {perValueTween:F0} bytes per value tween (closures included)");
    }

    static (double Microseconds, double Bytes) Measure(Action frame)
    {
        // Only this thread's allocations are seen. The stopwatch object falls inside the count,
        // but spread over 5000 frames it disappears in the one printed decimal.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) frame();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (watch.Elapsed.TotalMicroseconds / MeasuredFrames, (double)bytes / MeasuredFrames);
    }
}
