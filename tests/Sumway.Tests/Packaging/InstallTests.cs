/*
 * Installs the game with the packaging script into a temporary prefix, validates and runs the
 * result, then uninstalls it and compares the prefix with its earlier state. Repository locates
 * the script, Run starts each process and returns its exit code and text, and Listing makes the
 * two states comparable. The order matters: the first listing must precede the install, and the
 * launcher must run before the uninstall. InstallFactAttribute skips the test where its tools are
 * missing.
 */
using System.Diagnostics;
using Xunit;

/// <summary>A test that needs the desktop file validators (CI installs desktop-file-utils and appstream).</summary>
public sealed class InstallFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped, with this text as the reason, when Skip is not null.
    /// Leaving it unset lets the test run.
    /// </summary>
    public InstallFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the installer is for Linux desktops";
        else if (!File.Exists("/usr/bin/desktop-file-validate") || !File.Exists("/usr/bin/appstreamcli"))
            Skip = "needs desktop-file-validate and appstreamcli (desktop-file-utils, appstream)";
    }
}

/// <summary>packaging/install.sh into a temporary prefix: what it installs validates and runs without the SDK, and --uninstall takes exactly that away.</summary>
public class InstallTests
{
    /// <summary>
    /// Climbs from the test's output folder to the nearest folder that holds Sumway.slnx. Parent is
    /// null above the root, which ends the loop and leads to the exception.
    /// </summary>
    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sumway.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above the test's folder");
    }

    static (int Code, string Output) Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, bool clearEnv = false)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument whole, so a path with a space needs no quoting.
        foreach (var a in args) info.ArgumentList.Add(a);
        // Environment starts as a copy of this process's variables, so it must be cleared before
        // the given ones are added.
        if (clearEnv) info.Environment.Clear();
        if (env != null) foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both streams are read while the process runs. A child that filled an unread pipe would
        // block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(entireProcessTree: true);
        // Needed after a kill as well, since ExitCode can be read only once the process has ended.
        p.WaitForExit();
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Sorted because the file system promises no order. Folders are listed too, so an empty one
    /// left behind by the uninstall shows up; file contents are not compared.
    /// </summary>
    static string[] Listing(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(root, p)).Order(StringComparer.Ordinal).ToArray();

    [InstallFact]
    public void The_installed_game_validates_runs_without_the_sdk_and_uninstalls_to_the_prefix_as_it_was()
    {
        string root = Path.Combine(Path.GetTempPath(), "sumway-install", Guid.NewGuid().ToString("N"));
        // A prefix with something of its own already in it, which the install and the uninstall leave alone.
        string prefix = Path.Combine(root, "my prefix");
        // The space in the prefix's name tests the quoting in the script and the launcher. As
        // share/applications exists beforehand, the uninstall has to leave that folder standing.
        Directory.CreateDirectory(Path.Combine(prefix, "share", "applications"));
        File.WriteAllText(Path.Combine(prefix, "share", "applications", "other.desktop"), "[Desktop Entry]\n");
        var before = Listing(prefix);
        try
        {
            var install = Run("/bin/sh", [Path.Combine(Repository(), "packaging", "install.sh"), prefix]);
            // The output serves as the message, so a failure shows what the script printed.
            Assert.True(install.Code == 0, install.Output);

            string desktop = Path.Combine(prefix, "share", "applications", "sumway.desktop");
            var validDesktop = Run("/usr/bin/desktop-file-validate", [desktop]);
            Assert.True(validDesktop.Code == 0, validDesktop.Output);
            // The key is optional in a desktop entry, so the validator would pass without it.
            Assert.Contains("StartupWMClass=Sumway", File.ReadAllText(desktop));
            // With --no-net the validator checks no web addresses, and the result doesn't depend
            // on a connection.
            var validMeta = Run("/usr/bin/appstreamcli", ["validate", "--no-net", Path.Combine(prefix, "share", "metainfo", "org.sumway.Sumway.metainfo.xml")]);
            Assert.True(validMeta.Code == 0, validMeta.Output);
            foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
                Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "sumway.png")));

            // No SDK and no runtime on the path: the launcher runs what is inside the installed folder.
            string launcher = Path.Combine(prefix, "bin", "sumway");
            string home = Path.Combine(root, "home");
            Directory.CreateDirectory(home);
            var bare = new Dictionary<string, string> { ["PATH"] = "/nonexistent", ["HOME"] = home };
            var version = Run(launcher, ["--version"], bare, clearEnv: true);
            // Output includes the error stream, so a stray warning would fail this as surely as a
            // wrong version.
            Assert.Equal((0, $"Sumway {LaunchOptions.Version}"), (version.Code, version.Output.Trim()));
            // The data folder lies beside the prefix, not in it, so it can't disturb the listing
            // compared below.
            var frame = Run(launcher, ["--headless", "--frames", "1", "--data-dir", Path.Combine(root, "data")], bare, clearEnv: true);
            Assert.True(frame.Code == 0, frame.Output);

            var uninstall = Run("/bin/sh", [Path.Combine(Repository(), "packaging", "install.sh"), "--uninstall", prefix]);
            Assert.True(uninstall.Code == 0, uninstall.Output);
            Assert.Equal(before, Listing(prefix));
            Assert.True(Directory.Exists(Path.Combine(root, "data")), "the player's data stays");
        }
        finally
        {
            // A folder that can't be deleted must not hide the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
