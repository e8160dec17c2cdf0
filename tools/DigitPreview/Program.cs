// The digit glyphs and number colours in a window, for checking them by eye:
//   xvfb-run -a -s "-screen 0 1280x2000x24" dotnet run --project tools/DigitPreview -- [--close] [--tilt DEGREES] [--size WxH] [--screenshot digits.png]
// Rows of numbers laid out with the glyph widths (0.02 gap), leaning back as numbers on the road do,
// in the harmless, dangerous, 1,000+ and 10,000+ materials; the last row stands upright and close.
using System.Globalization;
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Window;

int width = 900, height = 900;
string? shot = null;
long frames = long.MaxValue;
float pitch = 27f;
bool close = false;
for (int i = 0; i < args.Length; i++)
{
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--screenshot": shot = Next(); frames = 3; break;
        case "--size":
            var wh = Next()?.Split('x');
            if (wh is not { Length: 2 } || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height)) return Fail("--size needs WxH");
            break;
        case "--close": close = true; break;
        case "--tilt":
            if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out pitch)) return Fail("--tilt needs degrees");
            break;
        default: return Fail($"unknown option '{args[i]}'");
    }
}
if (!WindowHost.HasDisplay()) return Fail("no display (DISPLAY unset); run under xvfb-run or on a desktop");

using var world = new World();
var rs = world.RenderSettings;
rs.SkyTopColor = new Color(0.32f, 0.55f, 0.95f);
rs.SkyHorizonColor = new Color(0.85f, 0.9f, 1f);
rs.SkyBottomColor = new Color(0.6f, 0.7f, 0.85f);
rs.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

var camera = world.CreateObject("Main Camera");
camera.Tag = Camera.MainCameraTag;
// --close looks at all ten digits upright from near by, to judge the glyphs' shape and bevel.
camera.Transform.Position = close ? new Vector3(0f, 0.55f, -2.3f) : new Vector3(0f, 4.2f, -6.5f);
camera.Transform.LookAt(close ? new Vector3(0f, 0.25f, 0.3f) : new Vector3(0f, 0.6f, 2.2f));
camera.AddComponent<Camera>().FieldOfView = close ? 36f : 50f;
var sun = world.CreateObject("Sun");
sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
sun.AddComponent<Light>().Intensity = 0.85f;

var road = world.CreateObject("Road");
road.Transform.Position = new Vector3(0f, 0f, 10f);
var roadRenderer = road.AddComponent<MeshRenderer>();
roadRenderer.Mesh = Primitives.Plane(7f, 40f);
roadRenderer.SharedMaterial = new Material("Road") { Color = new Color(0.36f, 0.38f, 0.46f) };

var data = NumberData.CreateDefault();
var materials = NumberMaterials.Create();
if (close)
{
    Number(1234567890, materials.PositiveNoOutline, new Vector3(0f, 0f, 0.3f), 0.5f, 0f);
    new WindowHost(new WindowSettings("Sumway digits", width, height) { ScreenshotPath = shot, ScreenshotAt = 0 })
        .Run(world, () => false, frames);
    return 0;
}
Number(1234567890, materials.Positive, new Vector3(0f, 0f, 8f), 0.9f, pitch);
Number(87, materials.Negative, new Vector3(-1.8f, 0f, 5.5f), 1f, pitch);
Number(4096, materials.Special, new Vector3(1.2f, 0f, 5.5f), 1f, pitch);
Number(25000, materials.TenThousand, new Vector3(0f, 0f, 3f), 1f, pitch);
Number(190, materials.NegativeNoOutline, new Vector3(-2.1f, 0f, 0.3f), 0.8f, 0f);
Number(3, materials.PositiveNoOutline, new Vector3(0f, 0f, 0.3f), 0.8f, 0f);
Number(56, materials.Positive, new Vector3(2f, 0f, 0.3f), 0.8f, 0f);

new WindowHost(new WindowSettings("Sumway digits", width, height) { ScreenshotPath = shot, ScreenshotAt = 0 })
    .Run(world, () => false, frames);
return 0;

// The row is centred: the ones digit's right edge at +width/2, neighbours 0.02 apart at their closest third.
void Number(int value, Material material, Vector3 position, float scale, float tilt)
{
    var root = world.CreateObject("Number " + value);
    root.Transform.Position = position;
    root.Transform.LocalScale = new Vector3(scale);
    var pivot = world.CreateObject("Tilt", root.Transform);
    pivot.Transform.LocalRotation = Rotation.Euler(tilt, 0f, 0f);
    int length = NumberUtil.CurrentDigit(value);
    var widths = new NumberData.NumberWidth[length];
    var offsets = new float[length];
    for (int i = 0; i < length; i++)
    {
        widths[i] = data.GetNumberWidth(NumberUtil.GetNumberByDigit(value, i + 1));
        offsets[i] = i == 0 ? widths[0].Right : offsets[i - 1] + widths[i].Distance(widths[i - 1]) + 0.02f;
    }
    float modelWidth = offsets[length - 1] + widths[length - 1].Left;
    for (int i = 0; i < length; i++)
    {
        var slot = world.CreateObject("Digit", pivot.Transform);
        slot.Transform.LocalPosition = new Vector3(modelWidth * 0.5f - offsets[i], 0f, 0f);
        var r = slot.AddComponent<MeshRenderer>();
        r.Mesh = data.GetMesh(NumberUtil.GetNumberByDigit(value, i + 1));
        r.SharedMaterial = material;
    }
}

static int Fail(string message)
{
    Console.Error.WriteLine("digit preview: " + message);
    return 2;
}
