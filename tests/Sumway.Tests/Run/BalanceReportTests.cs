/*
 * Launches the already built benchmark as a child process and checks its balance command through
 * exit code, printed text and chart file. BenchDll finds the program from the tests' own output
 * folder, and Run starts it and hands back its exit code with both output streams joined.
 */
using System.Diagnostics;

/// <summary>The benchmark's economy report, run as the command it is.</summary>
public class BalanceReportTests
{
    /// <summary>The benchmark built beside these tests, in the same configuration.</summary>
    static string BenchDll()
    {
        // The output folder's last two names are the configuration and then the framework, so they
        // pick the benchmark build that matches these tests.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Sumway.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root.FullName, "bench", "Sumway.Bench", "bin", configuration, framework, "Sumway.Bench.dll");
    }

    static (int Exit, string Output) Run(string workingDirectory, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks, and would
        // then never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // After 120 seconds the whole process tree is killed; the second wait makes sure the exit
        // is registered before ExitCode is read.
        if (!p.WaitForExit(TimeSpan.FromSeconds(120))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return (p.HasExited ? p.ExitCode : -1, output.Result + errors.Result);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    public void A_run_shorter_than_sixty_levels_reports_the_levels_it_played_and_writes_its_chart(int levels)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string chart = Path.Combine(dir, "balance.svg");
        var (exit, output) = Run(dir, BenchDll(), "balance", "--levels", levels.ToString(System.Globalization.CultureInfo.InvariantCulture), "--chart", chart);
        Assert.True(exit == 0, output);
        Assert.Contains($"summary: {levels} levels completed", output);
        Assert.Contains($"levels 1-{levels}:", output);
        Assert.DoesNotContain("levels 1-60", output);
        Assert.True(File.Exists(chart));
        TestFolders.Remove(dir);
    }
}
