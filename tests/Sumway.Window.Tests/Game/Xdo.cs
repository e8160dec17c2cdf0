using System.Collections;
using System.Diagnostics;
using Sumway.Engine;

namespace Sumway.Window.Tests.Game;

/// <summary>
/// Real input through the display, as xdotool sends it (the X test extension: the server delivers it to the focused
/// window like a keyboard's or a mouse's), and a scripted window run that sends it.
/// </summary>
public static class Xdo
{
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>Runs xdotool and returns what it printed; it returns at once for key and mouse commands.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output.Trim();
    }

    /// <summary>The window of this title (an exact match).</summary>
    public static string Window(string title) => Run("search", "--name", "^" + title + "$").Split('\n')[0];

    /// <summary>The root window: focusing it takes the focus from every application window.</summary>
    public static string Root() => Run("search", "--maxdepth", "0", "--name", "").Split('\n')[0];

    /// <summary>
    /// A click of the left button at a point of the window (pixels from its top left), held for a few frames: the
    /// window reads the button's state once a frame, and a press and release between two frames is not seen yet.
    /// </summary>
    public static IEnumerable Click(string window, float x, float y)
    {
        Run("mousemove", "--window", window, ((int)x).ToString(), ((int)y).ToString(), "mousedown", "1");
        for (int i = 0; i < 3; i++) yield return null;
        Run("mouseup", "1");
        for (int i = 0; i < 2; i++) yield return null;
    }

    /// <summary>
    /// Runs <paramref name="world"/> in a window and steps <paramref name="script"/> once per frame after drawing
    /// (yield null: wait a frame) until it ends; its exceptions end the run and fail the test.
    /// </summary>
    public static void Script(World world, WindowSettings settings, Func<IEnumerator> script, int maxFrames = 60 * 60)
    {
        IEnumerator? steps = null;
        bool done = false;
        Exception? failed = null;
        var host = new WindowHost(settings)
        {
            AfterFrameDrawn = w =>
            {
                if (done) return;
                try
                {
                    steps ??= script();
                    done = !steps.MoveNext();
                }
                catch (Exception e)
                {
                    failed = e;
                    done = true;
                }
            },
        };
        host.Run(world, () => done, maxFrames);
        if (failed != null) throw new Xunit.Sdk.XunitException($"the window script failed: {failed}");
        Assert.True(done, "the window script did not end in time");
    }
}

/// <summary>A window test that sends real input: skipped, saying why, without a display or without xdotool.</summary>
public sealed class XdoFactAttribute : FactAttribute
{
    public XdoFactAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "needs a display (DISPLAY unset); CI runs window tests under xvfb-run";
        else if (!Xdo.Available) Skip = "needs xdotool to send input through the display (CI installs it)";
    }

    /// <summary>The test reads window properties with xprop as well.</summary>
    public bool NeedsXprop { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? (NeedsXprop && !File.Exists("/usr/bin/xprop") ? "needs xprop (x11-utils) to read the window's properties (CI installs it)" : null);
        set => base.Skip = value;
    }
}
