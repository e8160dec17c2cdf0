/// <summary>The end of a completed level's result: its earnings line and the fade into the next level.</summary>
[Collection("Statics")]
public class ResultEndTests
{
    /// <summary>
    /// The index spaces the enemies two units apart, at 3, 5, 7, 9 and 11, which keeps them inside
    /// the road of 16.
    /// </summary>
    static readonly EnemySpec[] Growing = [.. new[] { 2, 4, 8, 16, 10 }.Select((n, i) => new EnemySpec { Z = 3f + 2f * i, Number = n })];

    [Fact]
    public void The_result_shows_what_it_earned_and_fades_inside_its_last_wait_without_changing_its_timing()
    {
        var level = CourseHarness.Road(speed: 0.12f, length: 16f, width: 3.4f, enemies: Growing);
        using var g = new GameHarness([level, level], runs: 2);
        RunResult? reported = null;
        double? ending = null, settled = null;
        g.Manager.RunReported += r => reported = r;
        g.Manager.ResultEnding += () => ending = g.World.Clock.Time;
        // Only the first settlement is kept: the harness has a second level to go on to, and a
        // later event must not move the time measured here.
        g.Manager.RunSettled += () => settled ??= g.World.Clock.Time;
        g.Frames(2);
        g.Tap();
        Assert.True(g.FramesUntil(() => reported != null, 60 * 40));
        var earnings = g.Manager.Interface.Earnings;
        Assert.True(earnings.IsShown);
        var run = reported!.Value;
        Assert.Equal($"Panels +{run.Money} | Income +{run.Income} | Total +{run.Money + run.Income}", earnings.Text);

        var fade = g.Manager.Interface.Transition;
        float most = 0f;
        // The condition doubles as a probe: it runs between frames and records the highest alpha
        // the fade reaches until the run settles.
        Assert.True(g.FramesUntil(() => { most = MathF.Max(most, fade.Alpha); return settled != null; }, 60 * 20));
        // The result still waits its second after the income; the fade closes within it.
        Assert.Equal(1.0, settled!.Value - ending!.Value, 1);
        Assert.True(most > 0.8f, $"the fade reached {most}");
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 60 * 10));
        // Reaching Prepared isn't enough; the fade gets thirty more frames to open and switch its
        // object off.
        Assert.True(g.FramesUntil(() => !fade.GameObject.ActiveSelf, 30));
        Assert.False(earnings.IsShown);
    }
}
