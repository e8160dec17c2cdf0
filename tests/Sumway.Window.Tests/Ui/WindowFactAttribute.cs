using Sumway.Window;

namespace Sumway.Window.Tests.Ui;

/// <summary>A test that opens a window: skipped, saying why, where there is no display (raylib would crash the run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.HasDisplay()) Skip = "needs a display (DISPLAY unset); CI runs window tests under xvfb-run";
    }
}
