namespace Sumway.Window.Tests.Rendering;

/// <summary>A table of window cases: skipped, saying why, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "needs a display (DISPLAY unset); CI runs window tests under xvfb-run";
    }
}
