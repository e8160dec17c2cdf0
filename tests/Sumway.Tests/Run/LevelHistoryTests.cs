using System.Globalization;

/// <summary>
/// A level ends the same whether it is played first or after others, and whatever frame times the host runs it at:
/// the headless game predicts the window.
/// </summary>
public class LevelHistoryTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The frame deltas of a real window, recorded under xvfb (see the fixture's header).</summary>
    static double[] WindowFrames() => File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Run", "Fixtures", "window-frame-deltas.txt"))
        .Where(l => l.Length > 0 && l[0] != '#')
        .Select(l => double.Parse(l, CultureInfo.InvariantCulture))
        .ToArray();

    /// <summary>The bot plays <paramref name="runs"/> runs from the stored level index, with frames of the given lengths in turn.</summary>
    static string[] Play(int levelIndex, int runs, double[] frames, int seed = 7)
    {
        using var g = new GameHarness([], autoplay: true, runs: runs, seed: seed, levelIndex: levelIndex, assetDir: Assets);
        // Upgrades bought after earlier levels would change the start number, which is the point of them.
        g.Game.Bot!.BuysUpgrades = false;
        for (long f = 0; !g.Game.ShouldExit && f < 60 * 60 * 10; f++) g.World.RunFrame(frames[f % frames.Length]);
        Assert.True(g.Game.ShouldExit, "the runs did not end");
        // The balance carries what earlier levels paid; the rest of a line is the run's own.
        return g.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, ",\"balance\":-?\\d+", "")).ToArray();
    }

    /// <summary>
    /// The bot plays from the stored level index until the last of <paramref name="runs"/> runs has ended: where the
    /// goal's pieces lie then (they have flown for a second or two), and where the body is.
    /// </summary>
    static string PiecesAfter(int levelIndex, int runs)
    {
        using var g = new GameHarness([], autoplay: true, seed: 7, levelIndex: levelIndex, assetDir: Assets);
        g.Game.Bot!.BuysUpgrades = false;
        // Counted at the run's end: a completed run is reported only after its income, when the pieces are gone.
        int ended = 0;
        g.Manager.RunEnded += _ => ended++;
        for (long f = 0; ended < runs && f < 60 * 60 * 10; f++) g.World.RunFrame(1 / 60.0);
        Assert.Equal(runs, ended);
        var goal = g.World.Scene.Roots.Single(r => r.Name == "Goal");
        var sb = new System.Text.StringBuilder();
        foreach (var panel in goal.GetComponentsInChildren<GoalPanel>(true))
            foreach (var piece in panel.Pieces)
            {
                var p = piece.Transform.Position;
                sb.Append(string.Create(CultureInfo.InvariantCulture, $"piece of {panel.Number}: {p.X:F4} {p.Y:F4} {p.Z:F4}\n"));
            }
        return sb + g.Player.Transform.Position.ToString();
    }

    [Fact]
    public void A_level_breaks_its_goal_panels_into_the_same_pieces_whether_played_first_or_after_others()
    {
        string first = PiecesAfter(levelIndex: 2, runs: 1);
        Assert.Contains("piece of", first);
        Assert.Equal(first, PiecesAfter(levelIndex: 0, runs: 3));
    }

    [Fact]
    public void The_window_frame_trace_is_uneven()
    {
        var frames = WindowFrames();
        Assert.True(frames.Length > 500);
        Assert.True(frames.Max() > 3 * frames.Min(), "a window's frames vary in length");
    }

    [Fact]
    public void A_level_played_after_three_others_on_a_window_frame_trace_ends_as_it_does_first_at_60_hz()
    {
        double[] plain = [1 / 60.0];
        var paced = Play(levelIndex: 0, runs: 4, WindowFrames());
        Assert.Equal(4, paced.Length);
        Assert.Equal(Play(levelIndex: 3, runs: 1, plain), paced[3..]);
        Assert.Equal(Play(levelIndex: 0, runs: 3, plain), paced[..3]);
    }
}
