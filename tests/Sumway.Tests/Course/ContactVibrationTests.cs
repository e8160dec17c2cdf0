/*
 * Counts the weak and strong vibrations requested when the player's body meets things on the
 * course. Both tests build a road with CourseHarness, start the player, step the world and then
 * read the two counters on the harness's vibrator. The counters run over the whole drive, so each
 * expected value is a total for the run.
 */
using System.Numerics;
using Sumway.Engine;

public class ContactVibrationTests
{
    [Theory]
    [InlineData("absorb", 1, 0)]
    [InlineData("break", 0, 1)]
    [InlineData("landing", 1, 0)]
    [InlineData("goal", 1, 2)]
    public void Each_contact_vibrates_weakly_or_strongly(string scenario, int weak, int strong)
    {
        // The body starts at 5, so an enemy of 3 is below it (one weak request) and an enemy of 30
        // above it (one strong). "goal" takes the plain road.
        var file = scenario switch
        {
            "absorb" => CourseHarness.Road(enemies: [new EnemySpec { Z = 2f, Number = 3 }]),
            "break" => CourseHarness.Road(enemies: [new EnemySpec { Z = 2f, Number = 30 }]),
            "landing" => CourseHarness.Road(ramps: [new RampSpec { Z = 1f, PeakHeight = 0.5f, PeakDistance = 1f }]),
            _ => CourseHarness.Road(),
        };
        using var h = CourseHarness.Build(file, startNumber: 5);
        if (scenario == "goal")
        {
            h.AddPanel(2, 3f);
            h.AddPanel(4, 4.5f);
            h.AddPanel(9, 6f);
        }
        h.Start();
        // The goal is entered by hand: at 0.1 per step, 150 steps cover only a quarter of the 60
        // long road.
        if (scenario == "goal") h.Player.OnGoal();
        h.Steps(150);
        Assert.Equal((weak, strong), (h.Vibrator.WeakRequests, h.Vibrator.StrongRequests));
    }

    [Fact]
    public void A_decreaser_vibrates_weakly_on_contact_on_every_redraw_and_when_used_up()
    {
        var file = CourseHarness.Road(speed: 0.05f,
            decreasers: [new DecreaserSpec { Z = 0.5f, Number = 10, Length = 1f, MoveDistance = 1f, PlayerSpeed = 0.05f }]);
        using var h = CourseHarness.Build(file, startNumber: 50);
        var decreaser = h.Level.GetComponentInChildren<Decreaser>()!;
        // Every redraw while eating spawns one effect on the body: count them to know the redraws.
        var effects = new List<GameObject>();
        h.Start();
        for (int i = 0; i < 200 && !decreaser.finished; i++)
        {
            // Looking after every single step catches an effect even if it lives only briefly.
            h.Steps(1);
            foreach (var child in h.Player.Transform.Children)
                if (child.GameObject.Name == "DecreaserEffect" && !effects.Contains(child.GameObject)) effects.Add(child.GameObject);
        }
        int redraws = effects.Count;
        Assert.True(decreaser.finished);
        // 40 steps of 0.02 s with a redraw due every 0.06 s.
        Assert.InRange(redraws, 10, 14);
        Assert.Equal(40, h.Player.CurrentNumber);
        Assert.Equal(0, h.Vibrator.StrongRequests);
        // One request for the contact, one per redraw and one for being used up: 13 redraws make
        // 15.
        Assert.Equal(1 + redraws + 1, h.Vibrator.WeakRequests);
    }
}
