using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The game's interface: one canvas and every screen and widget group on it, each built by its own file in this
/// folder. Members are built in declaration order, which is also the drawing order: a later screen draws, and takes
/// touches, over an earlier one. A new screen is its file plus one member here. What must stay clear of a notch sits
/// in a safe-area frame: the level label, its progress bar and the bottom buttons in <see cref="SafeFrame"/> (under
/// the result screens), the money counter and the gear in <see cref="SafeTop"/> (over them, as the flying coins are).
/// </summary>
public sealed record GameInterface(Canvas Canvas, RectTransform SafeFrame, RectTransform SafeTop)
{
    public InputManager Input { get; } = TouchSurface.Build(Canvas);
    public ResultLabels Results { get; } = ResultLabels.Build(Canvas);
    public LevelTransition Transition { get; } = LevelTransition.Build(Canvas);
    public HowToDisplay HowTo { get; } = HowToDisplay.Build(Canvas);
    public SmashCounter Smash { get; } = SmashCounter.Build(Canvas);
    public Label LevelText { get; } = LevelLabel.Build(SafeFrame);
    public LevelProgress Progress { get; } = LevelProgress.Build(SafeFrame);
    public UpgradeButtons Upgrades { get; } = UpgradeButtons.Build(SafeFrame);
    public RewardedAdControl RewardControl { get; } = RewardedAdControl.Build(Canvas);
    public LouletteBar LouletteBar { get; } = LouletteBar.Build(Canvas);
    public RouletteView Roulette { get; } = RouletteView.Build(Canvas);
    public OfflineLoginView OfflineLogin { get; } = OfflineLoginView.Build(Canvas);
    public MoneyDisplay Money { get; } = MoneyDisplay.Build(SafeTop);
    public EarningsLine Earnings { get; } = EarningsLine.Build(SafeTop);
    public PauseWindow Pause { get; } = PauseWindow.Build(Canvas);
    public PreferencesWindow Preferences { get; } = PreferencesWindow.Build(Canvas, PreferencesWindow.BuildSettingsButton(SafeTop));
    public LoadingScreen Loading { get; } = LoadingScreen.Build(Canvas.World);
    public ButtonFocus Focus { get; } = ButtonFocus.Build(Canvas.World);

    /// <summary>Builds the interface of a world on a new canvas (1080 × 1920 reference, matching width and height equally).</summary>
    public static GameInterface Build(World world)
    {
        var canvas = UiBuilder.Canvas(world, "Canvas", 0, 0.5f);
        var ui = new GameInterface(canvas, SafeArea.Frame(canvas, "SafeArea"), SafeArea.Frame(canvas, "SafeAreaTop"));
        // The frames were made first, so that the screens in them could be built there; each then takes the place in
        // the drawing order of the screens it holds.
        MoveAfter(ui.SafeFrame.Transform, TopUnder(ui.HowTo, canvas.Transform));
        MoveAfter(ui.SafeTop.Transform, TopUnder(ui.OfflineLogin, canvas.Transform));
        return ui;
    }

    static Transform TopUnder(Component element, Transform root)
    {
        var t = element.Transform;
        while (t.Parent != null && t.Parent != root) t = t.Parent;
        return t;
    }

    /// <summary>Puts <paramref name="moving"/> right after <paramref name="anchor"/> among their siblings.</summary>
    static void MoveAfter(Transform moving, Transform anchor)
    {
        int target = anchor.GetSiblingIndex();
        // The move takes the object out before it puts it back, which shifts the anchor when it came first.
        if (moving.GetSiblingIndex() > target) target++;
        moving.SetSiblingIndex(target);
    }
}
