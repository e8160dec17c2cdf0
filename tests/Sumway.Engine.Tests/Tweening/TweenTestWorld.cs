using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

/// <summary>A quiet world driven at 60 frames per second, with the log kept for assertions.</summary>
internal sealed class TweenTestWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public TweenTestWorld(int seed = 1)
    {
        World = new World(new WorldOptions { Seed = seed });
        World.Log.WriteToConsole = false;
        World.Log.MessageReceived += (message, _, type) => { if (type >= LogType.Error) Errors.Add(message); };
    }

    public World World { get; }
    public TweenRunner Tweens => World.Tweens;
    public List<string> Errors { get; } = new();

    public void Frames(int count, double delta = Frame)
    {
        for (int i = 0; i < count; i++) World.RunFrame(delta);
    }

    /// <summary>Runs frames until the condition holds; returns how many it took (or -1 after the limit).</summary>
    public int FramesUntil(Func<bool> condition, int limit = 10_000)
    {
        for (int i = 1; i <= limit; i++)
        {
            World.RunFrame(Frame);
            if (condition()) return i;
        }
        return -1;
    }

    public GameObject Object(string name = "target", Transform? parent = null) => World.CreateObject(name, parent);

    public void Dispose() => World.Dispose();
}
