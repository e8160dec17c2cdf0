namespace Sumway.Window;

public sealed record WindowSettings(string Title, int Width, int Height)
{
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; }
    /// <summary>False when something else (the autoplay bot) drives the pointer: the mouse is then not read.</summary>
    public bool ReadPointer { get; init; } = true;
    /// <summary>A simulated notch: insets of the safe area in window pixels (left, top, right, bottom).</summary>
    public (int Left, int Top, int Right, int Bottom)? SafeAreaInsets { get; init; }
    /// <summary>Writes every frame as a PNG into this folder, on a simulated clock of one target frame per frame.</summary>
    public string? RecordDir { get; init; }
    /// <summary>Where to put the window (its top left on the desktop), placed back onto a monitor; null leaves it to the system.</summary>
    public (int X, int Y)? Position { get; init; }
    /// <summary>Opens in full screen.</summary>
    public bool FullScreen { get; init; }
    /// <summary>Keeps the window's placement and full screen in the world's preferences when it closes (<see cref="WindowPlacement"/>).</summary>
    public bool RememberPlacement { get; init; }
    /// <summary>The window's icon, one PNG per size.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];
    /// <summary>
    /// Called at once, from inside the display's error report, when the window is lost (destroyed from outside): the
    /// graphics library may not survive the rest of the frame, so what must not be lost is settled here.
    /// </summary>
    public Action? WindowLost { get; init; }
}
