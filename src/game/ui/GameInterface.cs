using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The game's interface: one canvas and every screen and widget group on it, each built by its own file in this
/// folder. Members are built in declaration order, which is also the drawing order: a later screen draws, and takes
/// touches, over an earlier one. A new screen is its file plus one member here.
/// </summary>
public sealed record GameInterface(Canvas Canvas)
{
    public InputManager Input { get; } = TouchSurface.Build(Canvas);
    public Label LevelText { get; } = LevelLabel.Build(Canvas);
    public LevelProgress Progress { get; } = LevelProgress.Build(Canvas);
    public ResultLabels Results { get; } = ResultLabels.Build(Canvas);
    public HowToDisplay HowTo { get; } = HowToDisplay.Build(Canvas);
    public UpgradeButtons Upgrades { get; } = UpgradeButtons.Build(Canvas);
    public RewardedAdControl RewardControl { get; } = RewardedAdControl.Build(Canvas);
    public LouletteBar LouletteBar { get; } = LouletteBar.Build(Canvas);
    public RouletteView Roulette { get; } = RouletteView.Build(Canvas);
    public OfflineLoginView OfflineLogin { get; } = OfflineLoginView.Build(Canvas);
    public MoneyDisplay Money { get; } = MoneyDisplay.Build(Canvas);

    /// <summary>Builds the interface of a world on a new canvas (1080 × 1920 reference, matching width and height equally).</summary>
    public static GameInterface Build(World world) => new(UiBuilder.Canvas(world, "Canvas", 0, 0.5f));
}
