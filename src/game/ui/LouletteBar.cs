using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;
using Tesmo.HyperCasual;

/// <summary>
/// The sweeping multiplier bar: a pointer runs back and forth over x2 | x3 | x5 | x3 | x2, the body shows its number
/// times the multiplier under the pointer, and a claim stops the pointer and pays that multiplier. The body's number
/// is already multiplied while the bar runs, so the manager does not multiply it again.
/// </summary>
public sealed class LouletteBar : RewardedAdControl
{
    internal RectTransform _pointer = null!;
    internal Vector2 _pointerRange = new(-210f, 210f);
    internal float _duration = 1f;
    internal Ease _ease = Ease.InOutQuad;
    Tween? _tweener;

    public override bool changeNumberAfterReward => false;
    public float PointerX => _pointer.AnchoredPosition.X;
    public bool Sweeping => _tweener is { IsActive: true, IsPlaying: true };

    /// <summary>The multiplier under the pointer: the thresholds are half-open, from the left.</summary>
    public static int RatioAt(float x) => x < -130f ? 2 : x < -43f ? 3 : x < 43f ? 5 : x < 130f ? 3 : 2;

    public override void Initialize(SystemService systemService)
    {
        base.Initialize(systemService);
        // The bar's claim stops the pointer first.
        claimButton.OnClick -= OnClaimClicked;
        // On the skip itself, so that a press refused by an answered offer restores nothing.
        OnSkipEvent += () =>
        {
            PauseAnimation();
            currentPlayer?.ChangeDisplayNumber(_baseNumber, false);
        };
        CreateAnimation();
    }

    public void CreateAnimation()
    {
        _pointer.AnchoredPosition = _pointer.AnchoredPosition with { X = _pointerRange.X };
        _tweener = _pointer.TweenAnchorPosX(_pointerRange.Y, _duration)
            .SetEase(_ease)
            .SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(CheckPointer);
    }

    void CheckPointer()
    {
        int ratio = RatioAt(_pointer.AnchoredPosition.X);
        if (ratio == rewardRatio) return;
        SetRewardRatio(ratio);
        // Once the offer is over the body keeps the number it was paid on, whatever the pointer does.
        if (currentPlayer == null || OfferAnswered) return;
        currentPlayer.ChangeDisplayNumber(NumberUtil.MultiplyNoOverflow(_baseNumber, rewardRatio), false);
        currentPlayer.rewardBubble.SwitchBubble(rewardRatio);
    }

    public void OnPressClaimButton()
    {
        if (OfferAnswered) return;
        PauseAnimation();
        currentPlayer?.rewardBubble.HideAll();
        StartCoroutine(CoShowReward());
    }

    public void PauseAnimation() => _tweener?.Pause();

    public override void OnNotReceiveReward()
    {
        if (!OfferAnswered) _tweener?.Play();
    }

    public override IEnumerator CoShowResult(Player player)
    {
        if (_tweener != null)
        {
            _pointer.AnchoredPosition = _pointer.AnchoredPosition with { X = _pointerRange.X };
            _tweener.Restart();
        }
        else CreateAnimation();
        GameObject.SetActive(true);
        SetRewardRatio(2);
        yield return base.CoShowResult(player);
    }

    /// <summary>The bar above the claim button: five coloured stretches with their multipliers, and the pointer over them.</summary>
    public static new LouletteBar Build(Canvas canvas)
    {
        var bar = BuildInto<LouletteBar>(canvas, "LouletteBar", "CLAIM");
        var root = bar.GetComponent<RectTransform>()!;
        var strip = UiBuilder.Image(root, "Bar", new Vector2(440f, 96f), new Color(0.1f, 0.1f, 0.16f, 0.85f), cornerRadius: 24f)
            .Place(Anchor.Center, new Vector2(0f, 120f));
        strip.RaycastTarget = false;
        // Drawn half as large again; the pointer's range and thresholds stay in the bar's own units.
        strip.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        (float From, float To, int Ratio)[] stretches = { (-210, -130, 2), (-130, -43, 3), (-43, 43, 5), (43, 130, 3), (130, 210, 2) };
        foreach (var (from, to, ratio) in stretches)
        {
            var picture = ratio switch { 5 => bar.x5Sprite, 3 => bar.x3Sprite, _ => bar.x2Sprite };
            var cell = UiBuilder.Image(strip, "x" + ratio, new Vector2(to - from - 6f, 80f), picture.Tint, cornerRadius: 16f)
                .Place(Anchor.Center, new Vector2((from + to) / 2f, 0f));
            cell.RaycastTarget = false;
            var label = UiBuilder.Label(cell, picture.Caption, 46f, Color.White, new Vector2(to - from, 80f), "Caption");
            label.Outline = true;
        }
        var pointer = UiBuilder.Image(strip, "Pointer", new Vector2(90f, 90f), Color.White, canvas.World.Ui.LoadSprite("Sprites/RoulettePointer"))
            .Place(Anchor.Center, new Vector2(-210f, 80f));
        pointer.PreserveAspect = true;
        pointer.RaycastTarget = false;
        bar._pointer = pointer.RectTransform!;
        bar.claimButton.OnClick += bar.OnPressClaimButton;
        return bar;
    }
}
