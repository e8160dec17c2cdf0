/// <summary>The README's example run: the command it shows, run as a process, prints the lines it shows.</summary>
public class ReadmeExampleTests
{
    /// <summary>
    /// The four leading spaces are Markdown's indented code block; what follows this prefix on the
    /// line is the game's own arguments.
    /// </summary>
    const string CommandStart = "    dotnet run --project src/Sumway -- ";

    static string[] Readme()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return File.ReadAllLines(Path.Combine(dir.FullName, "README.md"));
    }

    [Fact]
    public void The_example_command_prints_the_example_run_lines()
    {
        var readme = Readme();
        // Takes the first run command that also has --levels, passing over other commands in the
        // README.
        int at = Array.FindIndex(readme, l => l.StartsWith(CommandStart, StringComparison.Ordinal) && l.Contains("--levels", StringComparison.Ordinal));
        Assert.True(at >= 0, "the README shows no example run");
        // Skips the text after the command up to the first line of level JSON, then takes the
        // unbroken block of JSON lines; the first other line ends it.
        var shown = readme.Skip(at + 1).SkipWhile(l => !l.StartsWith("    {\"level\":", StringComparison.Ordinal))
            .TakeWhile(l => l.StartsWith("    {", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();
        Assert.NotEmpty(shown);

        string dataDir = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // The command's own arguments, its fresh folder made here.
        var args = readme[at][CommandStart.Length..].Replace("\"$(mktemp -d)\"", dataDir, StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // No shell expands the command here, so the temporary folder expression has to be replaced
        // by the real path; this fails early if the README words it differently.
        Assert.Contains(dataDir, args);
        var run = GameProcess.Run(args, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(shown, run.RunLines);
        TestFolders.Remove(dataDir);
    }
}
