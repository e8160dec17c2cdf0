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
                var p = level.Player.Transform.Position;
                Lines.Append(string.Create(CultureInfo.InvariantCulture,
                    $"{Clock.FixedStepCount} {Manager.CurrentState} {p.X:R} {p.Z:R} {level.Player.CurrentNumber}\n"));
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
        // Cut at the step count, as the last frame may have run past it.
        var lines = trace.Lines.ToString().Split('\n').Where(l => l.Length > 0 && long.Parse(l[..l.IndexOf(' ')]) <= steps);
        return string.Join("\n", lines);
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
