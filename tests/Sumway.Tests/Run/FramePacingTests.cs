using System.Collections;
using System.Globalization;
using System.Text;
using Sumway.Engine;

/// <summary>The game's run depends on its fixed steps and its input only, never on how the frames fall.</summary>
public class FramePacingTests
{
    /// <summary>Writes down where the body is after every fixed step.</summary>
    sealed class StepTrace : Component
    {
        public Manager Manager = null!;
        public readonly StringBuilder Lines = new();

        protected override void Start() => StartCoroutine(CoTrace());

        IEnumerator CoTrace()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                if (Manager.CurrentLevel is not { } level) continue;
                var player = level.Player;
                var p = player.Transform.Position;
                Lines.Append(string.Create(CultureInfo.InvariantCulture,
                    $"{Clock.FixedStepCount} {Manager.CurrentState} {player.CurrentState} {p.X:R} {p.Y:R} {p.Z:R} {player.CurrentNumber}\n"));
            }
        }
    }

    static readonly LevelFile Zigzag = CourseHarness.Road(speed: 0.15f, length: 40f, width: 4f, enemies:
    [
        new EnemySpec { X = -1.2f, Z = 4f, Number = 1 }, new EnemySpec { X = 1.2f, Z = 9f, Number = 2 },
        new EnemySpec { X = -1.0f, Z = 14f, Number = 3 }, new EnemySpec { X = 1.3f, Z = 19f, Number = 50 },
        new EnemySpec { X = 0.8f, Z = 24f, Number = 4 }, new EnemySpec { X = -1.4f, Z = 30f, Number = 6 },
    ]);

    /// <summary>The bot plays the level's first run with frames of the given lengths, in turn; the body's place after every step.</summary>
    static string BotSteps(double[] frames, int steps)
    {
        using var g = new GameHarness([Zigzag], autoplay: true, seed: 3);
        var trace = (StepTrace)g.World.CreateObject("Trace").AddComponent(new StepTrace { Manager = g.Manager });
        for (long f = 0; g.World.Clock.FixedStepCount < steps; f++) g.World.RunFrame(frames[f % frames.Length]);
        return string.Join("\n", UpTo(trace.Lines.ToString(), steps));
    }

    /// <summary>The trace's lines up to a step: the last frame may have run past it.</summary>
    static IEnumerable<string> UpTo(string trace, long step) =>
        trace.Split('\n').Where(l => l.Length > 0 && long.Parse(l[..l.IndexOf(' ')]) <= step);

    /// <summary>Touches the screen's middle in one fixed step and lets go in the next: a touch before a known step.</summary>
    sealed class StepTouch : Component
    {
        public long At;

        protected override void FixedUpdate()
        {
            long step = Clock.FixedStepCount;
            if (step != At && step != At + 1) return;
            World.Input.SetPointer(new System.Numerics.Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f), step == At);
        }
    }

    // Straight down the middle: an absorb (punch), a ramp (somersault, landing bounce), a saw (shake), the goal (stop).
    static readonly LevelFile Straight = CourseHarness.Road(speed: 0.12f, length: 30f, width: 3f,
        enemies: [new EnemySpec { Z = 3f, Number = 2 }, new EnemySpec { Z = 4.5f, Number = 4 }, new EnemySpec { Z = 12.5f, Number = 8 },
            new EnemySpec { Z = 18f, Number = 10 }],
        ramps: [new RampSpec { Z = 6f, PeakHeight = 1.2f, PeakDistance = 2.5f }],
        saws: [new SawSpec { Z = 14f }]);

    /// <summary>The level's first run, touched before step 11, with frames of the given lengths in turn.</summary>
    static string TouchedRun(double[] frames)
    {
        using var g = new GameHarness([Straight]);
        g.World.CreateObject("Touch").AddComponent(new StepTouch { At = 10 });
        var trace = (StepTrace)g.World.CreateObject("Trace").AddComponent(new StepTrace { Manager = g.Manager });
        var ended = "";
        long endStep = 0;
        g.Manager.RunEnded += r =>
        {
            endStep = g.World.Clock.FixedStepCount;
            ended = $"ended in step {endStep} (in a step: {g.World.Clock.InFixedStep}) {r.Result} {r.Number}";
        };
        for (long f = 0; ended == "" && f < 100000; f++) g.World.RunFrame(frames[f % frames.Length]);
        Assert.NotEqual("", ended);
        return string.Join("\n", UpTo(trace.Lines.ToString(), endStep)) + "\n" + ended;
    }

    [Fact]
    public void A_touched_run_over_a_ramp_and_a_saw_to_the_goal_takes_the_same_steps_at_any_frame_rate()
    {
        string plain = TouchedRun([1 / 60.0]);
        Assert.Contains("Jumping", plain);
        Assert.Contains("complete", plain);
        Assert.Equal(plain, TouchedRun([1 / 30.0]));
        Assert.Equal(plain, TouchedRun([1 / 45.0]));
        Assert.Equal(plain, TouchedRun([1 / 24.0]));
        Assert.Equal(plain, TouchedRun([0.011, 0.024, 0.017, 0.031, 0.009, 0.016]));
    }

    /// <summary>The exact seconds of the level's first run, touched before step 11, with frames of the given lengths.</summary>
    static string RunSeconds(double[] frames)
    {
        using var g = new GameHarness([Straight]);
        g.World.CreateObject("Touch").AddComponent(new StepTouch { At = 10 });
        for (long f = 0; g.Game.Results.Count == 0 && f < 100000; f++) g.World.RunFrame(frames[f % frames.Length]);
        return g.Game.Results.Single().Seconds.ToString("R", CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_run_lasts_the_same_seconds_at_any_frame_rate()
    {
        string plain = RunSeconds([1 / 60.0]);
        Assert.Equal(plain, RunSeconds([1 / 30.0]));
        Assert.Equal(plain, RunSeconds([1 / 144.0]));
        Assert.Equal(plain, RunSeconds([0.011, 0.024, 0.017, 0.031, 0.009, 0.016]));
    }

    [Fact]
    public void The_bot_steers_the_same_in_every_fixed_step_at_any_frame_rate()
    {
        // Up to the goal's first panel: 290 steps of running, absorbing and steering round the 50.
        string plain = BotSteps([1 / 60.0], 290);
        Assert.Contains("Game", plain);
        Assert.Equal(plain, BotSteps([1 / 30.0], 290));
        Assert.Equal(plain, BotSteps([1 / 144.0], 290));
        Assert.Equal(plain, BotSteps([0.011, 0.024, 0.017, 0.031, 0.009, 0.016], 290));
    }
}
