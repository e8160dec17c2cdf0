namespace Sumway.Window;

public sealed record WindowSettings(string Title, int Width, int Height)
{
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; }
    /// <summary>False when something else (the autoplay bot) drives the pointer: the mouse is then not read.</summary>
    public bool ReadPointer { get; init; } = true;
}
