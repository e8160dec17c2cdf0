using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;

/// <summary>
/// The multiplier wheel: eight segments under a pointer at the top. A spin picks a segment at random, turns the wheel
/// a few times round with a click per segment passed and lands that segment under the pointer, plays the win sound
/// and, after a short look, calls back.
/// </summary>
public sealed class RouletteView : Component
{
    public const float SpinSeconds = 3f;
    const float HoldSeconds = 0.7f;
    const int Turns = 4;

    internal int[] multipliers = { 2, 3, 2, 5, 2, 3, 2, 4 };
    internal Action? onAnimationEnd;
    internal RectTransform _wheel = null!;
    float _angle;
    int _lastClick;
    Tween? _spin;

    /// <summary>The wheel's turn in degrees, counter-clockwise: segment i sits under the pointer at i × 45°.</summary>
    public float Angle => _angle;
    public int ResultIndex { get; private set; } = -1;
    public bool Spinning => _spin is { IsActive: true, IsPlaying: true };
    public int Clicks { get; private set; }
    public int Wins { get; private set; }
    public IReadOnlyList<int> Multipliers => multipliers;

    float SegmentDegrees => 360f / multipliers.Length;

    /// <summary>The segment under the pointer at the wheel's angle now.</summary>
    public int SegmentUnderPointer => (int)MathF.Round(((_angle % 360f) + 360f) % 360f / SegmentDegrees) % multipliers.Length;

    /// <summary>Starts the spin and returns the multiplier the wheel will land on.</summary>
    public int SpinTheWheel(Action onSpinAnimationEnd)
    {
        int index = World.Random.Range(0, multipliers.Length);
        onAnimationEnd = onSpinAnimationEnd;
        Show(index);
        return multipliers[index];
    }

    /// <summary>The wheel's animation for "Show" with "Result" = <paramref name="index"/>.</summary>
    void Show(int index)
    {
        ResultIndex = index;
        _spin?.Kill();
        SetAngle(_angle % 360f);
        _lastClick = (int)MathF.Floor(_angle / SegmentDegrees);
        Transform.LocalScale = new Vector3(0.001f);
        Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        float target = 360f * Turns + index * SegmentDegrees;
        _spin = World.Tweens.To(() => _angle, SetAngle, target, SpinSeconds)
            .SetEase(Ease.OutQuart)
            .SetLink(GameObject)
            .OnUpdate(ClickOnSegments)
            .OnComplete(() =>
            {
                PlayWinSE();
                World.Tweens.DelayedCall(HoldSeconds, OnSpinAnimationEnd).SetLink(GameObject);
            });
    }

    void SetAngle(float degrees)
    {
        _angle = degrees;
        _wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    void ClickOnSegments()
    {
        int segment = (int)MathF.Floor((_angle + SegmentDegrees / 2f) / SegmentDegrees);
        if (segment == _lastClick) return;
        _lastClick = segment;
        PlaySE();
    }

    public void OnSpinAnimationEnd()
    {
        var callback = onAnimationEnd;
        onAnimationEnd = null;
        callback?.Invoke();
    }

    public void PlaySE()
    {
        Clicks++;
        GameSounds.Play(World, GameSounds.Click, false, true);
    }

    public void PlayWinSE()
    {
        Wins++;
        GameSounds.Play(World, GameSounds.Win, false, true);
    }

    /// <summary>The wheel in the middle of the result screen, its multipliers on the segments, the pointer above.</summary>
    public static RouletteView Build(Canvas canvas)
    {
        var root = UiBuilder.Rect(canvas, "RouletteView", new Vector2(700f, 760f)).Place(Anchor.Center, new Vector2(0f, 80f));
        var wheel = UiBuilder.Image(root, "Wheel", new Vector2(660f, 660f), Color.White, canvas.World.Ui.LoadSprite("Sprites/RouletteWheel"))
            .Place(Anchor.Center, new Vector2(0f, -30f));
        wheel.PreserveAspect = true;
        wheel.RaycastTarget = false;
        var view = root.GameObject.AddComponent(new RouletteView { _wheel = wheel.RectTransform! });
        int count = view.multipliers.Length;
        for (int i = 0; i < count; i++)
        {
            // Segment i is centred i × 45° clockwise from the top of the picture.
            float a = i * 360f / count * MathF.PI / 180f;
            var label = UiBuilder.Label(wheel, "x" + view.multipliers[i].ToString(CultureInfo.InvariantCulture), 64f, Color.White,
                new Vector2(150f, 90f), "Segment" + i).Place(Anchor.Center, new Vector2(MathF.Sin(a) * 200f, MathF.Cos(a) * 200f));
            label.Outline = true;
            label.OutlineWidth = 5f;
            label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
        }
        var pointer = UiBuilder.Image(root, "Pointer", new Vector2(130f, 130f), Color.White, canvas.World.Ui.LoadSprite("Sprites/RoulettePointer"))
            .Place(Anchor.TopCenter, new Vector2(0f, -10f));
        pointer.PreserveAspect = true;
        pointer.RaycastTarget = false;
        root.GameObject.SetActive(false);
        return view;
    }
}
