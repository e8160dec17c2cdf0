using System.Collections;
using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;

/// <summary>
/// What the two upgrade buttons share: the current and next value and the price of the next row, the shortage tint,
/// the free offer, the maximum label and the cooldown. A button holds no economy rules: the manager refreshes it,
/// puts it on cooldown and carries out the press.
/// </summary>
public abstract class UpgradeButton : Component, IPointerDownHandler
{
    internal Label _costText = null!;
    internal Label _maxText = null!;
    internal GameObject _arrow = null!;
    internal GameObject _moneyIcon = null!;
    internal GameObject _free = null!;
    internal Color _costTextColorShortage = new(1f, 0.35f, 0.3f);
    internal GameObject _countdownObject = null!;
    internal bool _isInCountdown;
    internal int _money;
    internal Manager? _manager;
    internal Tween? _tweener;
    internal Color _costTextColor;
    internal bool _rewarded;
    // The button's name with the level reached, e.g. "INCOME Lv.3"; optional.
    internal Label? _titleText;
    internal string _title = "";
    System.Numerics.Vector2 _costTextPosition;

    public bool Rewarded => _rewarded;
    public bool IsInCountdown => _isInCountdown;
    public string CostText => _costText.GameObject.ActiveSelf ? _costText.Text : "";
    public Color CostTextColor => _costText.Color;
    public bool ShowsFree => _free.ActiveSelf;
    public bool ShowsMax => _maxText.GameObject.ActiveSelf;
    public string MaxText => _maxText.Text;
    public string TitleText => _titleText?.Text ?? "";

    /// <summary>The price of the next row, or null at the last row.</summary>
    public abstract int? NextCost { get; }

    /// <summary>Whether the current row is the last of its table (or there is none).</summary>
    public abstract bool AtMaxLevel { get; }

    public virtual void Initialize(Manager manager)
    {
        _manager = manager;
        _costTextColor = _costText.Color;
        _costTextPosition = _costText.RectTransform!.AnchoredPosition;
    }

    /// <summary>Shows the maximum label instead of the values.</summary>
    protected void ShowMax(string text)
    {
        _maxText.GameObject.SetActive(true);
        ShowValues(false);
        _maxText.Text = text;
        _costText.Color = _costTextColor;
        _costText.Text = "---";
        _costText.GameObject.SetActive(true);
        // Without the coin beside it the dashes sit in the middle.
        _costText.RectTransform!.AnchoredPosition = _costTextPosition with { X = 0f };
        _moneyIcon.SetActive(false);
        _free.SetActive(false);
        _rewarded = false;
    }

    /// <summary>Shows the values and the price, or the free offer when the player can't pay and an ad may.</summary>
    protected void ShowPrice(int cost, bool rewardedReady)
    {
        _maxText.GameObject.SetActive(false);
        ShowValues(true);
        _rewarded = rewardedReady && _money < cost;
        _costText.RectTransform!.AnchoredPosition = _costTextPosition;
        _costText.GameObject.SetActive(!_rewarded);
        _moneyIcon.SetActive(!_rewarded);
        _free.SetActive(_rewarded);
        if (_rewarded) return;
        _costText.Text = NumberUtil.ToUnitString(cost, 3);
        _costText.Color = _money < cost ? _costTextColorShortage : _costTextColor;
    }

    protected abstract void ShowValues(bool visible);

    /// <summary>The title with the current row's level.</summary>
    protected void ShowLevel(int? level)
    {
        if (_titleText == null) return;
        _titleText.Text = level is int l ? string.Format(CultureInfo.CurrentCulture, "{0} Lv.{1}", _title, l) : _title;
    }

    protected abstract void Forward(bool rewarded);

    public void SetCooldown(float duration)
    {
        if (duration < 0f || _isInCountdown) return;
        StartCoroutine(DisableButtonTemporarily(duration));
    }

    public void HideCooldown()
    {
        _isInCountdown = false;
        _countdownObject.SetActive(false);
    }

    public IEnumerator DisableButtonTemporarily(float duration)
    {
        _isInCountdown = true;
        _countdownObject.SetActive(true);
        yield return new WaitForSeconds(duration);
        _countdownObject.SetActive(false);
        _isInCountdown = false;
    }

    /// <summary>Whether a press now would reach the manager: not on cooldown, not at the last row, and payable or free.</summary>
    public bool AcceptsPress => !_isInCountdown && !AtMaxLevel && (_rewarded || _money >= (NextCost ?? int.MaxValue));

    public void OnPointerDown(PointerEventData pointerEventData)
    {
        if (!AcceptsPress) return;
        Forward(_rewarded);
        if (_tweener is { IsActive: true, IsComplete: false }) _tweener.Complete();
        _tweener = Transform.TweenPunchScale(new Vector3(-0.1f, -0.1f, 0f), 0.2f, 1, 1f);
    }

    protected static string Decimal(int n) => n.ToString(CultureInfo.CurrentCulture);
}

/// <summary>The start-number upgrade: the number a level starts with, now and after the next row.</summary>
public sealed class StartNumberButton : UpgradeButton
{
    internal Label _currentNumberText = null!;
    internal Label _nextNumberText = null!;
    internal StartNumberLevelData? _levelData;

    public string CurrentText => _currentNumberText.Text;
    public string NextText => _nextNumberText.Text;
    public override int? NextCost => _levelData?.NextLevelData?.cost;
    public override bool AtMaxLevel => _levelData == null || _levelData.IsMaxLevel;

    public void UpdateState(StartNumberLevelData? levelData, int money, bool rewardedReady)
    {
        _levelData = levelData;
        _money = money;
        ShowLevel(levelData?.level);
        var next = levelData?.NextLevelData;
        if (levelData == null || levelData.IsMaxLevel || next == null)
        {
            ShowMax(string.Format(CultureInfo.CurrentCulture, "MAX:{0}", levelData?.number ?? 0));
            return;
        }
        _currentNumberText.Text = Decimal(levelData.number);
        _nextNumberText.Text = Decimal(next.number);
        ShowPrice(next.cost, rewardedReady);
    }

    protected override void ShowValues(bool visible)
    {
        _arrow.SetActive(visible);
        _currentNumberText.GameObject.SetActive(visible);
        _nextNumberText.GameObject.SetActive(visible);
    }

    protected override void Forward(bool rewarded) => _manager?.OnStartNumberButtonClicked(rewarded);
}

/// <summary>The income upgrade: the multiplier a level's final number is paid with, now and after the next row.</summary>
public sealed class IncomeButton : UpgradeButton
{
    internal Label _currentMultiplierText = null!;
    internal Label _nextMultiplierText = null!;
    internal IncomeLevelData? _levelData;
    internal float _currentMultiplierTextSize;
    internal float _nextMultiplierTextSize;

    public string CurrentText => _currentMultiplierText.Text;
    public string NextText => _nextMultiplierText.Text;
    public float CurrentTextSize => _currentMultiplierText.FontSize;
    public float NextTextSize => _nextMultiplierText.FontSize;
    public override int? NextCost => _levelData == null ? null : IncomeLevelData.Get(_levelData.level + 1)?.cost;
    public override bool AtMaxLevel => _levelData == null || _levelData.IsMaxLevel;

    public override void Initialize(Manager manager)
    {
        base.Initialize(manager);
        _currentMultiplierTextSize = _currentMultiplierText.FontSize;
        _nextMultiplierTextSize = _nextMultiplierText.FontSize;
    }

    public void UpdateState(IncomeLevelData? levelData, int money, bool rewardedReady)
    {
        _levelData = levelData;
        _money = money;
        ShowLevel(levelData?.level);
        var next = levelData == null ? null : IncomeLevelData.Get(levelData.level + 1);
        if (levelData == null || levelData.IsMaxLevel || next == null)
        {
            ShowMax("MAX:" + (levelData?.multiplierText ?? ""));
            return;
        }
        _currentMultiplierText.Text = levelData.multiplierText;
        _currentMultiplierText.FontSize = levelData.multiplier >= 10f ? _currentMultiplierTextSize - 8f : _currentMultiplierTextSize;
        _nextMultiplierText.Text = next.multiplierText;
        _nextMultiplierText.FontSize = next.multiplier >= 10f ? _nextMultiplierTextSize - 8f : _nextMultiplierTextSize;
        ShowPrice(next.cost, rewardedReady);
    }

    protected override void ShowValues(bool visible)
    {
        _arrow.SetActive(visible);
        _currentMultiplierText.GameObject.SetActive(visible);
        _nextMultiplierText.GameObject.SetActive(visible);
    }

    protected override void Forward(bool rewarded) => _manager?.OnIncomeButtonClicked(rewarded);
}
