using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;

/// <summary>
/// The goal area behind every level's road: its floor, the trigger that tells the player it has arrived, and the
/// panel set in use. It belongs to the main scene; the manager initialises it once and moves and restores it per level.
/// </summary>
public sealed class Goal : Component, ILevelGoal
{
    public const string PanelSetFolder = "GoalPanelSets/";
    public const string PanelSetPrefix = PanelSetFolder + "GoalPanelSet_";
    const float GoalFogEndDistance = 100f;
    const float FogTweenDuration = 1f;

    internal GoalPanelSet _goalPanelSet = null!;
    internal ColorGradient _gradient = ColorGradient.Rainbow();
    internal Ground _ground = null!;
    Manager? _manager;
    GoalPanelSet _displayedGoalPanelSet = null!;
    Tween? _fogTweener;
    float _fogEndDistance;
    ABTestParameters.GoalPattern _goalPattern;
    int _brokenPanels;
    int _moneyPaid;

    public GoalPanelSet DisplayedPanelSet => _displayedGoalPanelSet;
    public Ground Ground => _ground;

    /// <summary>Panels broken since the last restore.</summary>
    public int BrokenPanelCount => _brokenPanels;

    /// <summary>Money the panels paid since the last restore.</summary>
    public int MoneyPaid => _moneyPaid;

    public ABTestParameters.GoalPattern Pattern => _goalPattern;

    /// <summary>A panel broke: the panel and how many have broken since the last restore.</summary>
    public event Action<GoalPanel, int>? PanelSmashed;

    protected override void Awake()
    {
        Require(_goalPanelSet);
        Require(_ground);
    }

    public void Initialize(Manager manager) => Initialize(manager, ABTestParameters.GoalBossNumber);

    /// <summary>Initialises for a goal pattern; the parameters are fixed by now, so it is read once and handed down.</summary>
    internal void Initialize(Manager? manager, ABTestParameters.GoalPattern pattern)
    {
        _manager = manager;
        _goalPattern = pattern;
        _fogEndDistance = World.RenderSettings.FogEndDistance;
        _goalPanelSet.GameObject.SetActive(false);
        _displayedGoalPanelSet = _goalPanelSet;

        if (pattern != ABTestParameters.GoalPattern.Default)
        {
            var displayed = InstantiatePanelSet(PanelSetPrefix + pattern);
            if (displayed != null) _displayedGoalPanelSet = displayed;
        }
        _displayedGoalPanelSet.GameObject.SetActive(true);
        _displayedGoalPanelSet._goalPattern = pattern;
        _displayedGoalPanelSet.Initialize(_gradient, OnBrokenPanel);
        foreach (var panel in _displayedGoalPanelSet.Panels) panel.Smashed += OnPanelSmashed;
        GoalBuilder.FitFloor(_ground, _displayedGoalPanelSet);
    }

    /// <summary>The pattern's panel set built again from its file (a designer changed it); the default set stays built in.</summary>
    public void ReloadPanelSet()
    {
        if (_displayedGoalPanelSet != _goalPanelSet && !_displayedGoalPanelSet.GameObject.IsDestroyed)
            World.DestroyImmediate(_displayedGoalPanelSet.GameObject);
        Initialize(_manager, _goalPattern);
    }

    GoalPanelSet? InstantiatePanelSet(string path)
    {
        var template = World.Resources.LoadTemplate(path);
        if (template == null) return null;
        var go = template.Instantiate(World, Transform);
        var set = go.GetComponent<GoalPanelSet>();
        if (set == null)
        {
            Log.Error($"{path}: the template carries no GoalPanelSet; keeping the default set");
            World.DestroyImmediate(go);
        }
        return set;
    }

    public void SetPositions(float goalZ, float groundStartZ)
    {
        Transform.Position = new Vector3(0f, 0f, goalZ);
        var floor = _ground.Transform;
        var p = floor.Position;
        floor.Position = new Vector3(p.X, p.Y, groundStartZ + floor.LocalScale.Z / 2f);
    }

    public void Restore()
    {
        _displayedGoalPanelSet?.Restore();
        if (_fogTweener is { IsActive: true }) _fogTweener.Kill();
        _fogTweener = null;
        World.RenderSettings.FogEndDistance = _fogEndDistance;
        _brokenPanels = 0;
        _moneyPaid = 0;
    }

    public void OnBrokenPanel(int money)
    {
        _brokenPanels++;
        _moneyPaid = NumberUtil.AddNoOverflow(_moneyPaid, money);
        _manager?.AddMoneyAndCountUpWithAccumulateAddingMoneyText(money, false);
    }

    void OnPanelSmashed(GoalPanel panel) => PanelSmashed?.Invoke(panel, _brokenPanels);

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GetComponent<Player>();
        // Only a running body arrives: a broken or dropped one must not be set going again, nor one already here.
        if (player == null || player.CurrentState is not (Player.State.Moving or Player.State.Jumping or Player.State.TransitionRoute))
            return;
        player.OnGoal();
        if (_goalPattern == ABTestParameters.GoalPattern.Default) return;
        var settings = World.RenderSettings;
        _fogTweener?.Kill();
        _fogTweener = World.Tweens.To(() => _fogEndDistance, v => settings.FogEndDistance = v, GoalFogEndDistance, FogTweenDuration)
            .SetLink(GameObject);
    }
}
