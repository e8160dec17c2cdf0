using Raylib_cs;
using Sumway.Engine;

namespace Sumway.Window;

/// <summary>
/// Writes every drawn frame as a numbered PNG (frame_000000.png, ...) into one folder. While it records, the window
/// runs on a simulated clock of one target frame per frame, so the clip plays at true speed however slow writing is.
/// "frames.csv" beside them lists each picture's clock times, to check the pace.
/// </summary>
internal sealed class FrameRecorder
{
    readonly string _folder;
    readonly Log _log;
    readonly StreamWriter? _timeline;
    bool _failed;

    public FrameRecorder(string folder, Log log)
    {
        _folder = Path.GetFullPath(folder);
        _log = log;
        Directory.CreateDirectory(_folder);
        try
        {
            _timeline = new StreamWriter(Path.Combine(_folder, "frames.csv"));
            _timeline.WriteLine("frame,real_seconds,game_seconds");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Recording: no frame list ({e.Message})"); }
        log.Info($"Recording every frame to {_folder}");
    }

    public long Written { get; private set; }

    /// <summary>The frame time while recording: one target frame.</summary>
    public static double FrameTime(World world) => 1.0 / Math.Max(1, world.Clock.TargetFrameRate);

    /// <summary>Call after everything is drawn and before the frame is shown.</summary>
    public void OnFrameDrawn(World world)
    {
        if (_failed) return;
        string path = Path.Combine(_folder, $"frame_{Written:D6}.png");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            // A full disk or a lost folder: say so once and let the game go on unrecorded.
            _failed = true;
            _log.Error($"Recording stopped: {path} could not be written");
            return;
        }
        _timeline?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Written},{world.Clock.RealTime:F6},{world.Clock.FrameTime:F6}"));
        Written++;
    }

    /// <summary>Closes the frame list.</summary>
    public void Finish()
    {
        _timeline?.Dispose();
        if (Written > 0) _log.Info($"Recorded {Written} frames to {_folder}");
    }
}
