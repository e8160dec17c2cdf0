// The renderer's demo scene in a window:
//   dotnet run --project tools/Demo -- [--size WxH] [--frames N] [--screenshot PATH --screenshot-at SECONDS] [--render-scale S]
using System.Globalization;
using Sumway.Engine;
using Sumway.Window;
using Sumway.Window.Demo;

// These defaults hold for each option left out; with no --frames the limit handed to Run is
// long.MaxValue, so the frame count does not end the demo in practice.
int width = 540, height = 960;
long frames = long.MaxValue;
string? shot = null;
double shotAt = 0;
float scale = 1f;
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value, so the loop does not read it again as an option. At the end of the
    // arguments it returns null, which the parsing cases reject.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--size":
            var wh = Next()?.Split('x');
            if (wh is not { Length: 2 } || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height)) return Fail("--size needs WxH");
            break;
        case "--frames": if (!long.TryParse(Next(), out frames)) return Fail("--frames needs a number"); break;
        case "--screenshot": shot = Next(); break;
        // The invariant culture makes "1.5" parse alike on machines whose locale writes a decimal
        // comma.
        case "--screenshot-at": if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out shotAt)) return Fail("--screenshot-at needs seconds"); break;
        case "--render-scale": if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out scale)) return Fail("--render-scale needs a number"); break;
        default: return Fail($"unknown option '{args[i]}'");
    }
}
// Checked after the options, so a mistyped option is reported even without a display.
if (!WindowHost.HasDisplay()) return Fail("no display (DISPLAY unset); run under xvfb-run or on a desktop");
using var world = new World();
world.RenderSettings.RenderScale = scale;
DemoScene.Build(world);
new WindowHost(new WindowSettings("Sumway", width, height) { ScreenshotPath = shot, ScreenshotAt = shotAt })
    .Run(world, () => false, frames);
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine("demo: " + message);
    return 2;
}
