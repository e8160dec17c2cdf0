namespace Sumway.Window;

public sealed record WindowSettings(string Title, int Width, int Height)
{
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAt { get; init; }
}
