using Sumway.Engine;

/// <summary>The smash's own effects at the goal: the flash rate, the punch and the player's choice to calm them.</summary>
public class GoalSmashTests
{
    sealed record Smash(GoalHarness Harness, GoalSmash Effects, CameraPunch Punch, SmashCounter Counter, List<double> Breaks) : IDisposable
    {
        public void Dispose() => Harness.Dispose();
    }

    static Smash Start(bool reduceFlashes)
    {
        // Panels every 2.5 units broken by a body that speeds up at each: several breaks a second by the end.
        var g = new GoalHarness(1000, GoalHarness.TenPanels());
        var settings = new EffectSettings(g.World.Preferences) { ReduceFlashes = reduceFlashes };
        var punch = g.World.CreateObject("Camera").AddComponent<CameraPunch>();
        var canvas = Sumway.Engine.Ui.UiBuilder.Canvas(g.World, "Canvas");
        var counter = SmashCounter.Build(canvas);
        var effects = g.World.CreateObject("GoalSmash").AddComponent(new GoalSmash { Goal = g.Goal, Punch = punch, Counter = counter, Settings = settings });
        var breaks = new List<double>();
        g.Goal.PanelSmashed += (_, _) => breaks.Add(g.World.Clock.UnscaledTime);
        return new Smash(g, effects, punch, counter, breaks);
    }

    [Theory]
    [InlineData(false, 3.0)]
    [InlineData(true, 1.0)]
    public void Flashes_stay_under_their_rate_however_fast_the_panels_break(bool reduceFlashes, double perSecond)
    {
        using var s = Start(reduceFlashes);
        float most = 0f;
        s.Harness.Player.StartMoving();
        while (s.Harness.Player.CurrentState != Player.State.Stop && s.Harness.World.Clock.FrameCount < 3000)
        {
            s.Harness.Steps(1);
            most = MathF.Max(most, s.Punch.Offset);
        }
        Assert.Equal(10, s.Breaks.Count);
        double span = s.Breaks[^1] - s.Breaks[0];
        Assert.True(span < 3.0, $"the breaks took {span:0.00} s: too slow to test the rate");
        Assert.InRange(s.Effects.FlashCount, 1, 1 + (int)(span * perSecond));
        Assert.True(s.Effects.FlashCount < s.Breaks.Count);
        // The view punches with the breaks, but not for a player who asked for less shake.
        if (reduceFlashes) Assert.Equal(0f, most);
        else Assert.True(most > 0.03f);
        Assert.Equal(10, s.Counter.Shown);
    }

    [Fact]
    public void The_choice_to_reduce_flashes_is_kept_in_the_preferences()
    {
        using var g = new GoalHarness(10, GoalHarness.TenPanels());
        new EffectSettings(g.World.Preferences).ReduceFlashes = true;
        Assert.True(new EffectSettings(g.World.Preferences).ReduceFlashes);
        Assert.Equal(1, g.World.Preferences.GetInt(EffectSettings.PrefsKey));
    }
}
