/*
 * Builds, copies and animates a short-lived label made of an outer object, a root beneath it, and
 * a main and a sub text under that root. Create assembles the tree, and CloneUnder rebuilds it
 * with the look, placement and timings of an existing label. PopAndDestroy joins the tweens into
 * one sequence that ends by destroying the outer object, so a label meant for reuse should be
 * cloned and the clone popped. The tweens move and scale only the root, which leaves the outer
 * object's placement to the caller.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;

/// <summary>
/// A small world label that pops up where money was collected: it scales and slides in while fading in, waits,
/// fades out and removes its object.
/// </summary>
public sealed class FlyingText : Component
{
    internal Transform _root = null!;
    internal WorldText _text = null!;
    internal WorldText? _subText;
    internal float _scaleInDuration = 0.3f;
    internal float _slideInDuration = 0.3f;
    internal float _slideInDistance = 2f;
    internal float _fadeInDuration = 0.3f;
    internal float _waitDuration = 1.5f;
    internal float _fadeOutDuration = 0.05f;

    public string Text => _text.Text;

    protected override void Awake()
    {
        Require(_root);
        Require(_text);
    }

    /// <summary>
    /// Builds a label: the object, a root that scales and slides, the main text and a smaller sub text under it.
    /// </summary>
    /// <summary>A solid dark rim: a see-through one blends into a soft, muddy edge over bright panels.</summary>
    static readonly Color RimColor = new(0.3f, 0.14f, 0.02f);

    public static FlyingText Create(World world, string name, Transform? parent, float fontSize, Color color, string subText = "")
    {
        var go = new GameObject(world, name, parent);
        var root = new GameObject(world, "Root", go.Transform);
        var main = new GameObject(world, "Text", root.Transform).AddComponent<WorldText>();
        main.FontSize = fontSize;
        main.Color = color;
        main.Outline = true;
        main.OutlineColor = RimColor;
        main.AlwaysOnTop = true;
        var sub = new GameObject(world, "SubText", root.Transform);
        // Offset and size follow the main font: at font size 2 the sub text sits 1.5 below the
        // main text and has size 0.9.
        sub.Transform.LocalPosition = new Vector3(0f, -0.75f * fontSize, 0f);
        var subLabel = sub.AddComponent<WorldText>();
        subLabel.FontSize = fontSize * 0.45f;
        subLabel.Color = color;
        subLabel.Outline = true;
        subLabel.OutlineColor = RimColor;
        subLabel.AlwaysOnTop = true;
        subLabel.Text = subText;
        // The references are set in the initializer, before the component is added, so they are in
        // place when Awake requires them.
        return go.AddComponent(new FlyingText { _root = root.Transform, _text = main, _subText = subLabel });
    }

    /// <summary>A copy of this label's object under <paramref name="parent"/>, placed like this one.</summary>
    public FlyingText CloneUnder(Transform? parent)
    {
        // Create gives the sub text the main colour and default position, so the sub text's own
        // values are copied over afterwards. A label without a sub text yields a copy with an
        // empty one.
        var copy = Create(World, GameObject.Name, parent, _text.FontSize, _text.Color, _subText?.Text ?? "");
        copy._text.FacesCamera = _text.FacesCamera;
        copy._text.Outline = _text.Outline;
        copy._text.OutlineColor = _text.OutlineColor;
        if (copy._subText != null && _subText != null)
        {
            copy._subText.FacesCamera = _subText.FacesCamera;
            copy._subText.Color = _subText.Color;
            copy._subText.Transform.LocalPosition = _subText.Transform.LocalPosition;
        }
        copy._text.Text = _text.Text;
        copy._root.LocalPosition = _root.LocalPosition;
        copy._root.LocalRotation = _root.LocalRotation;
        copy._root.LocalScale = _root.LocalScale;
        var t = copy.Transform;
        t.LocalPosition = Transform.LocalPosition;
        t.LocalRotation = Transform.LocalRotation;
        t.LocalScale = Transform.LocalScale;
        copy._scaleInDuration = _scaleInDuration;
        copy._slideInDuration = _slideInDuration;
        copy._slideInDistance = _slideInDistance;
        copy._fadeInDuration = _fadeInDuration;
        copy._waitDuration = _waitDuration;
        copy._fadeOutDuration = _fadeOutDuration;
        return copy;
    }

    public FlyingText SetText(string text)
    {
        _text.Text = text;
        return this;
    }

    /// <summary>
    /// Joined tweens run alongside the scale-in, so with the default durations the label lives 0.3
    /// + 1.5 + 0.05 = 1.85 seconds.
    /// </summary>
    public void PopAndDestroy()
    {
        var go = GameObject;
        World.Tweens.Sequence()
            .Append(ScaleIn(_scaleInDuration))
            .Join(SlideIn(_slideInDuration, _slideInDistance))
            .Join(FadeIn(_fadeInDuration))
            .AppendInterval(_waitDuration)
            .Append(FadeOut(_fadeOutDuration))
            .OnComplete(() => { if (!go.IsDestroyed) World.Destroy(go); })
            .SetLink(go);
    }

    public Tween ScaleIn(float duration)
    {
        // The small scale is set when the tween is created, not when it first runs, so the label
        // doesn't show at full size beforehand. OutBack overshoots full size before settling.
        _root.LocalScale = new Vector3(0.3f);
        return _root.TweenScale(Vector3.One, duration).SetEase(Ease.OutBack);
    }

    public Tween SlideIn(float duration, float distance) => _root.TweenLocalPositionY(distance, duration);

    public Tween FadeIn(float duration)
    {
        SetAlpha(0f);
        return World.Tweens.To(() => 0f, SetAlpha, 1f, duration).SetEase(Ease.OutQuad);
    }

    public Tween FadeOut(float duration) =>
        World.Tweens.To(() => 1f, SetAlpha, 0f, duration).SetEase(Ease.OutQuad);

    void SetAlpha(float alpha)
    {
        // Only the alpha changes, so each text keeps its own colour while both fade together.
        _text.Color = _text.Color.WithAlpha(alpha);
        if (_subText != null) _subText.Color = _subText.Color.WithAlpha(alpha);
    }
}
