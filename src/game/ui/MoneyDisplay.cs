using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;

/// <summary>
/// The money counter at the top: it counts up when money arrives, sums quick successive additions in a "+" label,
/// and plays the income animation, coins flying from the body (or a bonus panel) to the counter.
/// </summary>
public sealed class MoneyDisplay : Component
{
    internal Label _text = null!;
    internal Label _addingText = null!;
    internal Label _multiplierText = null!;
    internal RectTransform _moneyIconTemplate = null!;
    /// <summary>
    /// During a count this holds the intermediate values, so it can lag behind the target passed to
    /// the animation.
    /// </summary>
    int _money;
    RectTransform _rectTransform = null!;
    /// <summary>
    /// The punch on the "+" label; kept so that a new amount can finish the previous punch first.
    /// </summary>
    Tween? _tweener;
    /// <summary>
    /// Grows when every icon is in use. An inactive icon is free, an active one is flying.
    /// </summary>
    readonly List<RectTransform> _moneyIconPool = new();
    Coroutine? _playCountUpAnimationSequence;
    int _accumulatedAddingMoney;
    bool _accumulatingAddingMoney;
    Tween? _accumulatedAddingMoneyResetTween;

    /// <summary>The amount shown now (it follows the play data's money).</summary>
    public int Money => _money;
    public string Text => _text.Text;
    public string AddingText => _addingText.GameObject.ActiveSelf ? _addingText.Text : "";
    public IReadOnlyList<RectTransform> MoneyIconPool => _moneyIconPool;
    public int CoinsInFlight => _moneyIconPool.Count(i => i.GameObject.ActiveSelf);
    public Label MultiplierLabel => _multiplierText;
    public Label AddingLabel => _addingText;

    public void Initialize(int money)
    {
        _rectTransform = GetComponent<RectTransform>() ?? throw new InvalidOperationException("MoneyDisplay needs a rectangle.");
        // Puts the labels into their hidden state, since Build leaves the "+" and multiplier
        // labels switched on.
        OnLevelStart();
        _money = money;
        UpdateMoneyText();
    }

    /// <summary>
    /// Sets the amount at once. A count still waiting out its delay will start from this value,
    /// because it reads the field only afterwards.
    /// </summary>
    public void UpdateMoney(int money)
    {
        _money = money;
        UpdateMoneyText();
    }

    public void UpdateMoneyText()
    {
        // Written into the label's own characters: the counting-up shows a new value every frame.
        Span<char> text = stackalloc char[NumberUtil.UnitStringCapacity];
        _text.SetText(text[..NumberUtil.FormatUnits(_money, 6, text)]);
    }

    public void OnLevelStart()
    {
        _addingText.GameObject.SetActive(false);
        _addingText.Text = "";
        _multiplierText.GameObject.SetActive(false);
        _accumulatedAddingMoney = 0;
        _accumulatingAddingMoney = false;
        // Without the kill, a timer from the previous level could fire later and hide a label that
        // is in use again.
        _accumulatedAddingMoneyResetTween?.Kill();
        _accumulatedAddingMoneyResetTween = null;
    }

    public void DisplayAddingMoney(int money)
    {
        // Finishing the running punch first lets the next one start from its end state, not from a
        // scale caught halfway.
        if (_tweener is { IsActive: true, IsComplete: false }) _tweener.Complete();
        _addingText.GameObject.SetActive(true);
        Span<char> text = stackalloc char[NumberUtil.UnitStringCapacity];
        text[0] = '+';
        money.TryFormat(text[1..], out int digits, default, System.Globalization.CultureInfo.CurrentCulture);
        // The slice takes the sign plus the digits written: 250 gives three digits, so four
        // characters, "+250".
        _addingText.SetText(text[..(1 + digits)]);
        _tweener = _addingText.Transform.TweenPunchScale(new Vector3(0.1f, 0.1f, 0f), 0.1f, 1, 1f);
    }

    public void PlayCountUpAnimation(int afterMoney, float duration, float delay)
    {
        // Two counts would both write the amount, so the old one stops. The new one goes on from
        // whatever value is shown by then.
        if (_playCountUpAnimationSequence != null) StopCoroutine(_playCountUpAnimationSequence);
        _playCountUpAnimationSequence = StartCoroutine(CoCountUp(afterMoney, duration, delay));
    }

    // A wait holds no state of its own, so one serves every count.
    static readonly WaitForSeconds CountUpTick = new(0.06f);

    IEnumerator CoCountUp(int afterMoney, float duration, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        _addingText.GameObject.SetActive(true);
        // Clock and starting amount are read after the delay, so the duration covers the counting
        // alone.
        float start = (float)Clock.Time, end = start + duration;
        int before = _money;
        while (true)
        {
            // Tested before the first tick too: a target at or below the shown amount is set
            // directly, without counting down.
            if (_money >= afterMoney)
            {
                _money = afterMoney;
                UpdateMoneyText();
                _playCountUpAnimationSequence = null;
                yield break;
            }
            yield return CountUpTick;
            float t = end > start ? Math.Clamp(((float)Clock.Time - start) / (end - start), 0f, 1f) : 0f;
            // Linear steps cut to whole numbers: from 100 to 600 at t = 0.5 gives 350. The
            // subtraction is done in long because the difference of two ints may not fit an int.
            _money = (int)(before + (float)((long)afterMoney - before) * t);
            UpdateMoneyText();
            // A zero-length count has nothing to interpolate: it shows the target on its first tick.
            if (end <= start) _money = afterMoney;
        }
    }

    public void PlayCountUpWithAccumulateAddingMoneyText(int afterMoney, int addingMoney, float acceptDuration)
    {
        PlayCountUpAnimation(afterMoney, 0.5f, 0f);
        // The count towards the new total has already started; a zero or negative addition just
        // leaves the sum and its timer alone.
        if (addingMoney <= 0) return;
        // Additions inside the window are summed: +50 followed by +30 shows +80. Each one restarts
        // the timer below, so the sum is dropped only after acceptDuration passes without another.
        if (_accumulatingAddingMoney) addingMoney = NumberUtil.AddNoOverflow(addingMoney, _accumulatedAddingMoney);
        _accumulatedAddingMoney = addingMoney;
        DisplayAddingMoney(addingMoney);
        _accumulatingAddingMoney = true;
        _accumulatedAddingMoneyResetTween?.Kill();
        _accumulatedAddingMoneyResetTween = World.Tweens.DelayedCall(acceptDuration, () =>
        {
            _accumulatedAddingMoney = 0;
            _accumulatingAddingMoney = false;
            _addingText.GameObject.SetActive(false);
            _accumulatedAddingMoneyResetTween = null;
        }, ignoreTimeScale: true).SetLink(GameObject);
    }

    public RectTransform GetMoneyIcon()
    {
        // The icon comes back active, and a reused one still has its last position, so the caller
        // places it and deactivates it after use to free it.
        foreach (var icon in _moneyIconPool)
        {
            if (icon.GameObject.ActiveSelf) continue;
            icon.GameObject.SetActive(true);
            return icon;
        }
        var go = new GameObject(World, "MoneyIcon", _rectTransform.Transform) { Layer = Layers.Ui };
        var rt = go.AddComponent<RectTransform>();
        // Anchoring at the counter's pivot makes anchored positions use the same origin as the
        // local points computed in CoIncrease.
        rt.AnchorMin = rt.AnchorMax = _rectTransform.Pivot;
        rt.SizeDelta = _moneyIconTemplate.SizeDelta;
        rt.AnchoredPosition = Vector2.Zero;
        go.Transform.LocalRotation = _moneyIconTemplate.Transform.LocalRotation;
        var source = _moneyIconTemplate.GetComponent<Image>();
        var image = go.AddComponent<Image>();
        image.Sprite = source?.Sprite;
        image.Color = source?.Color ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        _moneyIconPool.Add(rt);
        return rt;
    }

    /// <summary>
    /// Coins that burst out of a screen point and stream to the counter, carrying nothing: the goal's breaks show
    /// their money on its way, while the amount itself arrives through the counter's own count-up.
    /// </summary>
    public void FlyDecorativeCoins(Vector2 fromScreen, int count)
    {
        _rectTransform.ScreenPointToLocalPoint(fromScreen, out var from);
        Span<Vector2> corners = stackalloc Vector2[4];
        _rectTransform.GetScreenCorners(corners);
        _rectTransform.ScreenPointToLocalPoint(0.8f * corners[0] + 0.2f * corners[3], out var target);
        var random = World.EffectsRandom;
        for (int i = 0; i < count; i++)
        {
            var icon = GetMoneyIcon();
            var burst = from + new Vector2(random.Range(-90f, 90f), random.Range(40f, 160f));
            icon.AnchoredPosition = from;
            icon.Transform.LocalScale = new Vector3(0.7f);
            var flight = World.Tweens.Sequence()
                .Append(icon.TweenAnchorPos(burst, 0.14f).SetEase(Ease.OutQuad))
                .Append(icon.TweenAnchorPos(target, random.Range(0.4f, 0.55f)).SetEase(Ease.InQuad));
            flight.OnComplete(() =>
            {
                icon.Transform.LocalScale = Vector3.One;
                icon.GameObject.SetActive(false);
            });
        }
    }

    /// <summary>How many coins carry a basis number, the animation's length, the gap between coins and one coin's flight.</summary>
    public static (int Count, float Duration, float Interval, float FlightDuration) CoinTiming(int basis)
    {
        // A basis of 500 gives 7 + 3 = 10 coins over 1.25 s, one each 0.125 s, flying 0.625 s.
        // From 2000 up the values stay at 2 s and a 0.4 s flight; zero still gives 3 coins.
        int moneyCount = (int)(Math.Min(basis, 2000) * 0.015f) + 3;
        float v = Math.Clamp(basis / 2000f, 0f, 1f);
        float duration = 1f + v;
        return (moneyCount, duration, duration / moneyCount, 0.7f - 0.3f * v);
    }

    /// <summary>The result's income animation: coins fly from the body to the counter while the body counts down.</summary>
    public IEnumerator PlayIncreaseAnimation(Player player, int afterMoney, IncomeLevelData? incomeLevelData)
    {
        // Not an iterator itself: the spawn point and the player's number are read at the call,
        // while CoIncrease runs only once the coroutine is stepped.
        var camera = Camera.Main(World);
        var screen = camera != null ? camera.WorldToScreenPoint(player.MoneySpawnPosition) : Vector3.Zero;
        return CoIncrease(player.CurrentNumber, new Vector2(screen.X, screen.Y), afterMoney,
            incomeLevelData?.multiplierText ?? "", player.PlayCountDownAnimation);
    }

    /// <summary>The login bonus form: coins fly from a screen point; <paramref name="onDecrease"/> gets the duration.</summary>
    public IEnumerator PlayIncreaseAnimation(Vector2 moneySpawnPosition, int income, int afterMoney, Action<float>? onDecrease) =>
        CoIncrease(income, moneySpawnPosition, afterMoney, "", onDecrease);

    IEnumerator CoIncrease(int basis, Vector2 spawnScreen, int afterMoney, string multiplierText, Action<float>? startCountDown)
    {
        var (moneyCount, duration, flyingInterval, flyingDuration) = CoinTiming(basis);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "duration {0}, interval {1}, flyduration {2}", duration, flyingInterval, flyingDuration));
        // The amount the coins announce comes from the shown money, not from the basis, which only
        // sets the timing.
        int addingMoney = (int)Math.Clamp((long)afterMoney - _money, int.MinValue, int.MaxValue);
        startCountDown?.Invoke(duration);
        // The first coin leaves at once, so a delay of one flight starts the counter about when
        // that coin lands.
        PlayCountUpAnimation(afterMoney, duration, flyingDuration);

        _rectTransform.ScreenPointToLocalPoint(spawnScreen, out var spawnPoint);
        Span<Vector2> corners = stackalloc Vector2[4];
        _rectTransform.GetScreenCorners(corners);
        // Coins aim a fifth of the way from corner 0 to corner 3, converted into the same local
        // space as the spawn point.
        _rectTransform.ScreenPointToLocalPoint(0.8f * corners[0] + 0.2f * corners[3], out var targetPoint);

        _multiplierText.Text = multiplierText;
        // Stays on when the animation ends; OnLevelStart switches it off.
        _multiplierText.GameObject.SetActive(true);
        _multiplierText.SetAlpha(0f);
        _multiplierText.TweenFade(1f, 0.3f).SetEase(Ease.Linear);
        var multiplierRect = _multiplierText.RectTransform!;
        multiplierRect.AnchorMin = multiplierRect.AnchorMax = _rectTransform.Pivot;
        multiplierRect.AnchoredPosition = spawnPoint;
        _multiplierText.Transform.LocalScale = new Vector3(0.5f);
        _multiplierText.Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);

        int i = 0;
        float time = 0f;
        while (i < moneyCount)
        {
            time += (float)Clock.DeltaTime;
            // Coin i is due at i intervals, and at most one leaves per frame. When frames are
            // longer than the interval, coins leave late but none is skipped.
            if (time >= flyingInterval * i)
            {
                i++;
                var icon = GetMoneyIcon();
                icon.AnchoredPosition = spawnPoint;
                // A running total, not one coin's share: with 1000 over 10 coins the first landing
                // shows +100 and the last +1000. The index is already raised here, so the last
                // fraction is exactly 1.
                int amount = (int)Math.Round(addingMoney * Math.Clamp((double)i / moneyCount, 0.0, 1.0), MidpointRounding.ToEven);
                // The amount and icon are declared inside the loop, so each callback keeps its own
                // pair.
                icon.TweenAnchorPos(targetPoint, flyingDuration).SetEase(Ease.InQuad).OnComplete(() =>
                {
                    DisplayAddingMoney(amount);
                    icon.GameObject.SetActive(false);
                });
            }
            // No extra frame after the last coin, so the closing wait spans just its flight.
            if (i < moneyCount) yield return null;
        }
        yield return new WaitForSeconds(flyingDuration);
    }

    /// <summary>Builds the display at the top right of <paramref name="canvas"/>: a dark pill with a coin and the counter.</summary>
    public static MoneyDisplay Build(Component canvas)
    {
        var world = canvas.World;
        var coin = world.Ui.LoadSprite("Sprites/Coin");
        var pill = UiBuilder.Image(canvas, "MoneyDisplay", new Vector2(330f, 100f), new Color(0.05f, 0.1f, 0.2f, 0.45f), cornerRadius: 50f)
            .Place(Anchor.TopRight, new Vector2(-36f, -34f));
        pill.RaycastTarget = false;
        var pillRect = pill.RectTransform!;
        // Coins and the multiplier are placed in the pill's own space, its pivot at the origin.
        pillRect.Pivot = new Vector2(0.5f, 0.5f);
        pillRect.AnchoredPosition = new Vector2(-36f - 165f, -34f - 50f);

        var icon = UiBuilder.Picture(pill, "CoinIcon", coin).Place(Anchor.MiddleLeft, new Vector2(14f, 0f), new Vector2(0f, 0.5f));
        icon.RectTransform!.SizeDelta = new Vector2(84f, 84f);
        // The amount sits centred in the room right of the coin.
        var text = UiBuilder.Label(pill, "0", 64f, Color.White, new Vector2(212f, 90f), "MoneyText")
            .Place(Anchor.MiddleLeft, new Vector2(104f, 0f), new Vector2(0f, 0.5f));
        text.Outline = true;
        text.ShrinkToFit = true;

        var adding = UiBuilder.Label(pill, "", 56f, new Color(1f, 0.88f, 0.3f), new Vector2(300f, 76f), "AddingMoneyText")
            .Place(Anchor.BottomRight, new Vector2(-18f, -8f), new Vector2(1f, 1f));
        adding.ShrinkToFit = true;
        adding.Alignment = TextAnchor.MiddleRight;
        adding.Outline = true;
        adding.OutlineWidth = 5f;
        adding.OutlineColor = new Color(0.3f, 0.16f, 0.02f);

        // It stands on the body while the body counts down, over yellow panels and coloured digits alike: white on
        // a thick dark rim reads over all of them, where gold on brown sank into the yellow.
        var multiplier = UiBuilder.Label(pill, "", 110f, Color.White, new Vector2(420f, 150f), "MultiplierText");
        multiplier.Outline = true;
        multiplier.OutlineWidth = 11f;
        multiplier.OutlineColor = new Color(0.07f, 0.09f, 0.22f);

        var template = UiBuilder.Image(pill, "MoneyIconTemplate", new Vector2(88f, 88f), Color.White, coin);
        template.PreserveAspect = true;
        template.RaycastTarget = false;
        template.GameObject.SetActive(false);

        return (MoneyDisplay)pill.GameObject.AddComponent(new MoneyDisplay
        {
            _text = text,
            _addingText = adding,
            _multiplierText = multiplier,
            _moneyIconTemplate = template.RectTransform!,
        });
    }
}
