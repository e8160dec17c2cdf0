/*
 * Shows the reward of one goal panel, while GoalPanel.Collide hands the amount to its callback
 * just before it calls Obtain. GoalPanel.Initialize sets the pattern and then calls Initialize,
 * which picks the label and prepares the burst. Obtain hides the coin and plays both; Restore
 * brings the coin back for another run.
 */
using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>The coin on a goal panel: paid when the panel breaks, with a burst and a flying label of its amount.</summary>
public sealed class GoalMoney : Component
{
    internal int _money = 30;
    internal GameObject _moneyModel = null!;
    internal Transform _obtainFxRoot = null!;
    internal FlyingText? _flyingTextWhenBirdView;
    internal FlyingText? _flyingTextWhenThirdPersonView;
    internal ITemplate? _obtainFxTemplate;
    internal ABTestParameters.GoalPattern _goalPattern = ABTestParameters.GoalPattern.Rainbow;
    FlyingText? _flyingText;
    GameObject? _obtainFx;

    public int money => _money;

    /// <summary>The object of the last label popped by <see cref="Obtain"/> (for tests and screenshots).</summary>
    public FlyingText? LastFlyingText { get; private set; }

    protected override void Awake()
    {
        Require(_moneyModel);
        Require(_obtainFxRoot);
    }

    public void Initialize()
    {
        _flyingTextWhenBirdView?.GameObject.SetActive(false);
        _flyingTextWhenThirdPersonView?.GameObject.SetActive(false);
        // The pattern is read only here, so it must be set before this call; a later change has no
        // effect until Initialize runs again.
        _flyingText = _goalPattern is ABTestParameters.GoalPattern.Default or ABTestParameters.GoalPattern.Movable
            ? _flyingTextWhenBirdView
            : _flyingTextWhenThirdPersonView;
        // A repeated call keeps the existing burst instead of adding a second one under the root.
        if (_obtainFx == null && _obtainFxTemplate != null)
        {
            _obtainFx = _obtainFxTemplate.Instantiate(World, _obtainFxRoot);
            _obtainFx.SetActive(false);
        }
    }

    public void Obtain()
    {
        _moneyModel.SetActive(false);
        if (_obtainFx != null)
        {
            _obtainFx.SetActive(true);
            _obtainFx.GetComponent<ParticleSystem>()?.Play();
        }
        if (_flyingText == null) return;
        // The chosen label stays hidden as a template; its copy pops and is destroyed, so the next
        // Obtain can clone it again.
        var text = _flyingText.CloneUnder(_flyingText.Transform.Parent);
        text.GameObject.SetActive(true);
        text.SetText(_money.ToString(System.Globalization.CultureInfo.InvariantCulture)).PopAndDestroy();
        LastFlyingText = text;
    }

    public void Restore()
    {
        _moneyModel.SetActive(true);
        _obtainFx?.SetActive(false);
    }
}
