using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// A soft fade over the scene at the end of a completed level's result, so the next level does not appear in one
/// frame: it closes over the last 0.3 s of the result's final wait and opens over 0.3 s once the next level is
/// placed. It takes no touches, so it can never catch the first touch of the next level, and it waits on the result
/// (never the other way round): no timing of the result changes.
/// </summary>
public sealed class LevelTransition : Component
{
    public const float FadeSeconds = 0.3f;
    /// <summary>The result's wait after its income animation, which the closing fade ends with.</summary>
    public const float ResultWaitSeconds = 1f;

    enum Phase { Idle, Waiting, Closing, Opening }

    internal Image _veil = null!;
    Manager? _manager;
    Phase _phase;
    double _since;

    public float Alpha => _veil.Color.A;

    public void Bind(Manager manager)
    {
        _manager = manager;
        manager.ResultEnding += OnResultEnding;
    }

    void OnResultEnding()
    {
        _phase = Phase.Waiting;
        _since = Clock.Time;
        GameObject.SetActive(true);
        SetAlpha(0f);
    }

    protected override void Update()
    {
        if (_manager == null) return;
        bool placed = _manager.CurrentState == Manager.State.Prepared;
        switch (_phase)
        {
            case Phase.Waiting:
            case Phase.Closing:
                // In game time, inside the result's own wait.
                float t = (float)(Clock.Time - _since) - (ResultWaitSeconds - FadeSeconds);
                if (t > 0f) _phase = Phase.Closing;
                SetAlpha(Math.Clamp(t / FadeSeconds, 0f, 1f));
                if (placed)
                {
                    _phase = Phase.Opening;
                    _since = Clock.UnscaledTime;
                }
                break;
            case Phase.Opening:
                float left = Alpha - Clock.UnscaledDeltaTime / FadeSeconds;
                SetAlpha(MathF.Max(left, 0f));
                if (left <= 0f)
                {
                    _phase = Phase.Idle;
                    GameObject.SetActive(false);
                }
                break;
        }
    }

    void SetAlpha(float alpha) => _veil.Color = _veil.Color.WithAlpha(alpha);

    protected override void OnDestroy()
    {
        if (_manager != null) _manager.ResultEnding -= OnResultEnding;
    }

    public static LevelTransition Build(Canvas canvas)
    {
        var veil = UiBuilder.Image(canvas, "LevelTransition", Vector2.Zero, new Color(0.62f, 0.82f, 1f, 0f));
        veil.RectTransform!.Stretch();
        veil.RaycastTarget = false;
        veil.GameObject.SetActive(false);
        return veil.GameObject.AddComponent(new LevelTransition { _veil = veil });
    }
}
