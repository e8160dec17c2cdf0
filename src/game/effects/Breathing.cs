using System.Numerics;
using Sumway.Engine;

/// <summary>A gentle, endless swell of an element's scale, for a call to act.</summary>
public sealed class Breathing : Component
{
    float _time;

    protected override void Update()
    {
        _time += Clock.UnscaledDeltaTime;
        Transform.LocalScale = new Vector3(1f + 0.05f * MathF.Sin(_time * MathF.Tau / 1.3f));
    }
}
