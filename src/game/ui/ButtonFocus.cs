using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// Keyboard and pad focus over the buttons on screen, with the ring that shows it. A control can take the focus
/// while a finger could press it: shown, accepting presses and the topmost element at its centre, so only the
/// buttons of the window on top are reachable. Pressing the focused control is a tap at its centre, routed as a
/// finger's is; the buttons keep their own handlers. The ring is on a canvas of its own over every other one.
/// </summary>
public sealed class ButtonFocus : Component
{
    // The ring's width and its gap to the control, per 1920 pixels of screen height: as thick at every size.
    const float RingPer1920 = 10f, GapPer1920 = 12f;
    /// <summary>How far Left and Right move a focused slider.</summary>
    public const float SliderStep = 0.1f;
    static readonly Color RingColor = new(1f, 0.83f, 0.2f);

    RectTransform _ring = null!;
    readonly List<RectTransform> _bars = new();
    Component? _focused;
    readonly List<Component> _candidates = new();

    /// <summary>The control with the focus while the ring shows, else null.</summary>
    public Component? Focused => _focused;
    public bool IsShown => _focused != null;

    public static ButtonFocus Build(World world)
    {
        var canvas = UiBuilder.Canvas(world, "FocusCanvas", 2000);
        // Screen pixels: the ring is placed on the control's rectangle as drawn, whatever canvas that is on.
        canvas.GetComponent<CanvasScaler>()!.Enabled = false;
        var ring = UiBuilder.Rect(canvas, "FocusRing", Vector2.Zero);
        var bars = new List<RectTransform>();
        ring.AnchorMin = ring.AnchorMax = Vector2.Zero;
        foreach (var (name, min, max) in new[]
        {
            ("Top", new Vector2(0f, 1f), new Vector2(1f, 1f)), ("Bottom", Vector2.Zero, new Vector2(1f, 0f)),
            ("Left", Vector2.Zero, new Vector2(0f, 1f)), ("Right", new Vector2(1f, 0f), Vector2.One),
        })
        {
            var bar = UiBuilder.Image(ring, name, Vector2.Zero, RingColor);
            bar.RaycastTarget = false;
            var rt = bar.RectTransform!;
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            bars.Add(rt);
        }
        ring.GameObject.SetActive(false);
        var focus = canvas.GameObject.AddComponent(new ButtonFocus());
        focus._ring = ring;
        focus._bars.AddRange(bars);
        return focus;
    }

    /// <summary>Tab (or Shift+Tab): the next control in reading order; the first press shows the focus on the first one.</summary>
    public void Next(bool backwards)
    {
        var list = Candidates();
        if (list.Count == 0) { Hide(); return; }
        int at = _focused == null ? -1 : list.IndexOf(_focused);
        int next = at < 0 ? (backwards ? list.Count - 1 : 0) : (at + (backwards ? -1 : 1) + list.Count) % list.Count;
        Show(list[next]);
    }

    /// <summary>
    /// An arrow: the nearest control that way (Left and Right move a focused slider instead); the first press shows
    /// the focus on the first control.
    /// </summary>
    public void Move(Vector2 direction)
    {
        var list = Candidates();
        if (list.Count == 0) { Hide(); return; }
        if (_focused == null || !list.Contains(_focused)) { Show(list[0]); return; }
        if (_focused is Slider slider && direction.Y == 0f)
        {
            slider.Value += direction.X * SliderStep;
            return;
        }
        var from = CenterOf(_focused);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in list)
        {
            if (c == _focused) continue;
            var d = CenterOf(c) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Straight ahead wins over nearer ones far to the side.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Show(best);
    }

    /// <summary>Presses the focused control as a tap at its centre would; false when nothing has the focus or it can't take a press.</summary>
    public bool PressFocused()
    {
        if (_focused == null || !CanTakePress(_focused)) return false;
        // A slider is set by Left and Right; a tap at its centre would jump it half way.
        if (_focused is Slider) return true;
        World.Ui.TapAt(CenterOf(_focused));
        return true;
    }

    /// <summary>Presses the shown close or skip button of the window on top; false when none is shown and accepting presses.</summary>
    public bool PressCancel()
    {
        foreach (var button in World.Scene.FindObjectsOfType<Button>())
        {
            if (!button.Cancels || !CanTakePress(button)) continue;
            World.Ui.TapAt(CenterOf(button));
            return true;
        }
        return false;
    }

    public void Hide()
    {
        _focused = null;
        _ring.GameObject.SetActive(false);
    }

    void Show(Component control)
    {
        _focused = control;
        _ring.GameObject.SetActive(true);
        PlaceRing();
    }

    // Controls move, fade and go away: the ring follows, and the focus moves on when its control can't be pressed now.
    protected override void LateUpdate()
    {
        if (_focused == null) return;
        if (!CanTakePress(_focused))
        {
            var list = Candidates();
            if (list.Count == 0) { Hide(); return; }
            _focused = list[0];
        }
        PlaceRing();
    }

    void PlaceRing()
    {
        var r = _focused!.GetComponent<RectTransform>()!.ScreenRect;
        float scale = World.Screen.Height / 1920f;
        float width = MathF.Max(2f, RingPer1920 * scale), pad = width + GapPer1920 * scale;
        // Each bar lies along one side: its width across, and twice that along so that the corners close.
        foreach (var bar in _bars)
            bar.SizeDelta = new Vector2(bar.AnchorMin.X == bar.AnchorMax.X ? width : width * 2f, bar.AnchorMin.Y == bar.AnchorMax.Y ? width : width * 2f);
        _ring.AnchoredPosition = new Vector2(r.X - pad, r.Y - pad);
        _ring.Pivot = Vector2.Zero;
        _ring.SizeDelta = new Vector2(r.Width + 2f * pad, r.Height + 2f * pad);
    }

    /// <summary>The controls a finger could press now, in reading order (top row first, then left to right).</summary>
    List<Component> Candidates()
    {
        _candidates.Clear();
        foreach (var b in World.Scene.FindObjectsOfType<Button>()) if (CanTakePress(b)) _candidates.Add(b);
        foreach (var u in World.Scene.FindObjectsOfType<UpgradeButton>()) if (CanTakePress(u)) _candidates.Add(u);
        foreach (var s in World.Scene.FindObjectsOfType<Slider>()) if (CanTakePress(s)) _candidates.Add(s);
        _candidates.Sort((a, b) =>
        {
            Vector2 pa = CenterOf(a), pb = CenterOf(b);
            // Within a fifth of a button's height counts as one row.
            if (MathF.Abs(pa.Y - pb.Y) > 20f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        return _candidates;
    }

    /// <summary>Shown, accepting presses, and what a finger at its centre would touch.</summary>
    bool CanTakePress(Component control)
    {
        if (control.IsDestroyed || !control.IsActiveAndEnabled) return false;
        if (control is Button b && !b.IsInteractable()) return false;
        if (control is Slider s && !s.IsInteractable()) return false;
        if (!CanvasGroup.AllowsInteraction(control.GameObject)) return false;
        for (var t = World.Ui.Raycast(CenterOf(control))?.Transform; t != null; t = t.Parent)
            if (t == control.Transform) return true;
        return false;
    }

    static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;
}
