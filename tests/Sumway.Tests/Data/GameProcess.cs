using System.Diagnostics;

/// <summary>
/// Runs the built game (Sumway.dll beside the tests, or the one named by SUMWAY_DLL, to check an older build) as a
/// process: for the guarantees only a real process shows (its lock, its exit status, its user's permissions).
/// </summary>
static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut)
    {
        public string[] RunLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("{\"level\":", StringComparison.Ordinal)).ToArray();
        public string[] OwnLines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("Sumway: ", StringComparison.Ordinal)).ToArray();
        public override string ToString() => $"exit {ExitCode}{(TimedOut ? " (timed out)" : "")}\n--- out\n{Output}\n--- err\n{Errors}";
    }

    public static string Dll => Environment.GetEnvironmentVariable("SUMWAY_DLL") is { Length: > 0 } d
        ? d : Path.Combine(AppContext.BaseDirectory, "Sumway.dll");

    static string DotNet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    public static bool IsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    /// <summary>Why the unprivileged cases can't run here, or null: as root they need setpriv and the user nobody.</summary>
    public static string? WhyNoUnprivilegedUser()
    {
        if (!OperatingSystem.IsLinux()) return "permission cases need Linux";
        if (!IsRoot) return null; // a normal user is unprivileged already
        if (!File.Exists("/usr/bin/setpriv") && !File.Exists("/bin/setpriv")) return "running as root without setpriv to drop to an unprivileged user";
        if (!File.ReadAllText("/etc/passwd").Contains("\nnobody:", StringComparison.Ordinal)) return "running as root without a user 'nobody'";
        return null;
    }

    public static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    public static Process Start(IEnumerable<string> args, bool unprivileged = false, IDictionary<string, string?>? env = null)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (unprivileged && IsRoot)
        {
            info.FileName = File.Exists("/usr/bin/setpriv") ? "/usr/bin/setpriv" : "/bin/setpriv";
            foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", "--", DotNet }) info.ArgumentList.Add(a);
        }
        else info.FileName = DotNet;
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // A home the game may use whoever it runs as; the runtime wants one too.
        string home = Path.Combine(Path.GetTempPath(), "sumway-tests", "home");
        Directory.CreateDirectory(home);
        if (IsRoot) SetMode(home, (UnixFileMode)0x1FF);
        info.Environment["HOME"] = home;
        info.Environment["DOTNET_CLI_HOME"] = home;
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        info.Environment.Remove("XDG_DATA_HOME");
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) info.Environment.Remove(k); else info.Environment[k] = v;
        return Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
    }

    public static Result Run(IEnumerable<string> args, bool unprivileged = false, IDictionary<string, string?>? env = null,
        double timeoutSeconds = 60)
    {
        using var p = Start(args, unprivileged, env);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds));
        if (!done) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        return new Result(done ? p.ExitCode : -1, output.Result, errors.Result, !done);
    }
}
