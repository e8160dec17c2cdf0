using System.Runtime.CompilerServices;

namespace Sumway.Window.Tests.Rendering;

/// <summary>
/// Holds one connection to the test display for the whole run, so that Xvfb never resets between two windows
/// (a reset refuses the next window's connection, and raylib crashes on that).
/// </summary>
static class DisplayKeepAlive
{
    [ModuleInitializer]
    internal static void Hold()
    {
        if (WindowHost.HasDisplay()) DisplayConnection.Hold(TimeSpan.FromSeconds(5));
    }
}
