namespace Sumway.Window.Tests.Ui;

/// <summary>Window tests share one process-wide raylib: they run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>Where screenshots go for a person to look at: $SUMWAY_SHOTS or a folder in the temp directory.</summary>
public static class Shots
{
    public static string Path(string name)
    {
        var dir = Environment.GetEnvironmentVariable("SUMWAY_SHOTS") ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sumway-shots");
        Directory.CreateDirectory(dir);
        return System.IO.Path.Combine(dir, name);
    }
}
