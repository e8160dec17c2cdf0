using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The game's interface: one canvas and every screen and widget group on it, each built by its own file in this
/// folder. Members are built in declaration order, which is also the drawing order: a later screen draws, and takes
/// touches, over an earlier one. A new screen is its file plus one member here. The top band (level, money,
/// settings) and the bottom buttons sit in <see cref="SafeFrame"/>, clear of a notch.
/// </summary>
public sealed record GameInterface(Canvas Canvas, RectTransform SafeFrame)
{
    public InputManager Input { get; } = TouchSurface.Build(Canvas);
    public ResultLabels Results { get; } = ResultLabels.Build(Canvas);
    public HowToDisplay HowTo { get; } = HowToDisplay.Build(Canvas);
    public Label LevelText { get; } = LevelLabel.Build(SafeFrame);
    public LevelProgress Progress { get; } = LevelProgress.Build(SafeFrame);
    public UpgradeButtons Upgrades { get; } = UpgradeButtons.Build(SafeFrame);
    public MoneyDisplay Money { get; } = MoneyDisplay.Build(SafeFrame);
    public RewardedAdControl RewardControl { get; } = RewardedAdControl.Build(Canvas);
    public LouletteBar LouletteBar { get; } = LouletteBar.Build(Canvas);
    public RouletteView Roulette { get; } = RouletteView.Build(Canvas);
    public OfflineLoginView OfflineLogin { get; } = OfflineLoginView.Build(Canvas);
    public PreferencesWindow Preferences { get; } = PreferencesWindow.Build(Canvas, PreferencesWindow.BuildSettingsButton(SafeFrame));
    public LoadingScreen Loading { get; } = LoadingScreen.Build(Canvas.World);

    /// <summary>Builds the interface of a world on a new canvas (1080 × 1920 reference, matching width and height equally).</summary>
    public static GameInterface Build(World world)
    {
        var canvas = UiBuilder.Canvas(world, "Canvas", 0, 0.5f);
        var ui = new GameInterface(canvas, SafeArea.Frame(canvas, "SafeArea"));
        // The frame was made first, so that the screens in it could be built there; it draws (and takes touches)
        // where its first screen stands, over the touch surface and the hints.
        // (It leaves its place before it takes the new one, so the hints' index is the place right after them.)
        ui.SafeFrame.Transform.SetSiblingIndex(ui.HowTo.Transform.GetSiblingIndex());
        return ui;
    }
}
