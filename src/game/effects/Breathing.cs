using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// A gentle, endless bob of an interface element, for a call to act. It moves rather than swells: text drawn at a
/// new size every frame would be laid out again every frame.
/// </summary>
public sealed class Breathing : Component
{
    const float Period = 1.3f, Height = 10f;

    RectTransform? _rect;
    Vector2 _at;
    float _time;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _at = _rect.AnchoredPosition;
    }

    protected override void Update()
    {
        if (_rect == null) return;
        _time += Clock.UnscaledDeltaTime;
        // Upward only, away from whatever sits under it.
        _rect.AnchoredPosition = _at + new Vector2(0f, Height * (0.5f - 0.5f * MathF.Cos(_time * MathF.Tau / Period)));
    }
}
