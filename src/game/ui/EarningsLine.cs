using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// What a completed level earned, in a short column under the money counter while the result pays it: the goal's
/// panels, the income and their total, each on its own line so it reads at a glance. It shows when the income is
/// paid and goes when the next level is placed.
/// </summary>
public sealed class EarningsLine : Component
{
    internal Label _panels = null!;
    internal Label _income = null!;
    internal Label _total = null!;
    Manager? _manager;

    public bool IsShown => GameObject.ActiveSelf;
    public string Text => $"{_panels.Text} | {_income.Text} | {_total.Text}";

    public void Bind(Manager manager)
    {
        _manager = manager;
        manager.RunReported += OnRunReported;
    }

    void OnRunReported(RunResult run)
    {
        if (run.Result != RunResult.Complete) return;
        _panels.Text = "Panels +" + Amount(run.Money);
        _income.Text = "Income +" + Amount(run.Income);
        _total.Text = "Total +" + Amount(NumberUtil.AddNoOverflow(run.Money, run.Income));
        GameObject.SetActive(true);
    }

    static string Amount(int money) => NumberUtil.ToUnitString(money, 6);

    // Runs only while the column shows: it hides itself as soon as the next level is being placed.
    protected override void Update()
    {
        if (_manager != null && _manager.CurrentState != Manager.State.GameOver) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_manager != null) _manager.RunReported -= OnRunReported;
    }

    /// <summary>
    /// Under the counter at the top right of <paramref name="band"/>, below its "+" label and right-aligned with it:
    /// narrow enough to pass right of the complete label's stars and short enough to end above its words.
    /// </summary>
    public static EarningsLine Build(Component band)
    {
        var column = UiBuilder.Rect(band, "EarningsLine", new Vector2(330f, 126f))
            .Place(Anchor.TopRight, new Vector2(-36f, -214f), new Vector2(1f, 1f));
        var panels = Line(column, "Panels", 0f, 38f, Color.White);
        var income = Line(column, "Income", -41f, 38f, Color.White);
        var total = Line(column, "Total", -82f, 42f, new Color(1f, 0.9f, 0.35f));
        column.GameObject.SetActive(false);
        return column.GameObject.AddComponent(new EarningsLine { _panels = panels, _income = income, _total = total });
    }

    static Label Line(RectTransform column, string name, float y, float size, Color color)
    {
        var label = UiBuilder.Label(column, "", size, color, new Vector2(330f, size * 1.1f), name)
            .Place(Anchor.TopRight, new Vector2(0f, y), new Vector2(1f, 1f));
        label.Alignment = TextAnchor.MiddleRight;
        label.Outline = true;
        label.OutlineWidth = 5f;
        label.OutlineColor = new Color(0.07f, 0.09f, 0.22f);
        label.ShrinkToFit = true;
        return label;
    }
}
