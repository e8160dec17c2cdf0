namespace Sumway.Engine.Tweening;

/// <summary>Plays the world's tweens.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(World world) { }

    internal void FixedStep() { }
    internal void Update() { }
    internal void OnDestroyed(GameObject go) { }
}
