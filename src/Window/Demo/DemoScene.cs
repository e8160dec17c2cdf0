/*
 * Fills a world with a ready-made scene. Build sets fog, sky and lights, places the meshes through
 * Solid and the effects through DemoParticles, and ends with BuildInterface, which needs the
 * ball's particle system for its toggle. Later motion comes from two private components that run
 * in Update: Spin turns the blocks and Replay restarts the particle bursts. The button and toggle
 * handlers hold on to this world's render settings and particle system and change them directly.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Ui;

namespace Sumway.Window.Demo;

/// <summary>
/// A small road scene that exercises the renderer: lit and fogged meshes with outlines, a see-through gate,
/// particles, world labels, and an interface over it (a button that switches the fog, a toggle for the sparkles).
/// Used by the demo program and the window tests.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Only adds to the world it is given and clears nothing, so a second call on the same world
    /// would add the whole scene again.
    /// </summary>
    public static void Build(World world)
    {
        var rs = world.RenderSettings;
        rs.Fog = true;
        rs.FogStartDistance = 18f;
        rs.FogEndDistance = 70f;
        rs.SkyTopColor = new Color(0.32f, 0.55f, 0.95f);
        rs.SkyHorizonColor = new Color(0.85f, 0.9f, 1f);
        rs.SkyBottomColor = new Color(0.8f, 0.86f, 0.96f); // close to the fog, so the far edge of the ground melts in
        // Copied from the horizon colour, which must be set by now, so that fogged objects fade
        // into the sky behind them.
        rs.FogColor = rs.SkyHorizonColor;
        rs.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

        var camGo = world.CreateObject("Main Camera");
        camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.Position = new Vector3(0f, 7f, -9f);
        // LookAt aims from the current position, so the position has to be set first.
        camGo.Transform.LookAt(new Vector3(0f, 0.5f, 7f));
        camGo.AddComponent<Camera>().FieldOfView = 60f;

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 0.85f;
        var fill = world.CreateObject("Fill");
        // A yaw of 150 is 185 degrees from the sun's -35, so this weaker bluish light comes from
        // nearly the opposite side and softens the faces the sun misses.
        fill.Transform.EulerAngles = new Vector3(20f, 150f, 0f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Intensity = 0.25f;
        fillLight.Color = new Color(0.7f, 0.8f, 1f);

        var road = new Material("Road") { Color = new Color(0.36f, 0.38f, 0.46f) };
        var stripe = new Material("Stripe") { Color = new Color(0.95f, 0.95f, 0.95f) };
        var grass = new Material("Grass") { Color = new Color(0.42f, 0.72f, 0.38f) };
        Solid(world, "Road", Primitives.Plane(6f, 240f), road, new Vector3(0, 0, 100));
        // Lies 0.02 below the road, since two overlapping planes at one height would flicker.
        Solid(world, "Grass", Primitives.Plane(200f, 240f), grass, new Vector3(0, -0.02f, 100));
        var stripeMesh = Primitives.Cube(new Vector3(0.15f, 0.02f, 1.2f));
        // Stripes sit at z = 0, 4, ... 156; each is 1.2 long, which leaves gaps of 2.8. They share
        // one mesh and one material.
        for (int i = 0; i < 40; i++)
            Solid(world, "Stripe", stripeMesh, stripe, new Vector3(0, 0.01f, i * 4f));

        // Coloured blocks along the road, red ones marked with outlines.
        var cube = Primitives.Cube();
        var blue = new Material("Blue") { Color = new Color(0.25f, 0.55f, 1f), Outline = true, OutlineWidth = 0.05f };
        var red = new Material("Red") { Color = new Color(1f, 0.3f, 0.3f), Outline = true, OutlineWidth = 0.05f };
        for (int i = 0; i < 8; i++)
        {
            // Even blocks are blue on the left, odd ones red on the right, 6 apart: i = 0 stands
            // at x = -1.6, z = 3 and i = 7 at x = 1.6, z = 45.
            var b = Solid(world, "Block", cube, i % 2 == 0 ? blue : red, new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 0.5f, 3f + i * 6f));
            b.AddComponent<Spin>().DegreesPerSecond = 25f + i * 5f;
            // A child of the block, so it follows it: 1.2 above a centre at 0.5 puts the text at
            // height 1.7.
            var label = world.CreateObject("Label", b.Transform);
            label.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            var t = label.AddComponent<WorldText>();
            // The product is worked out before it is joined to the sign, giving "+5", "-10", "+15"
            // and so on to "-40".
            t.Text = (i % 2 == 0 ? "+" : "-") + (i + 1) * 5;
            t.FontSize = 0.7f;
            t.Outline = true;
        }

        // A glowing ball with sparkles, the player stand-in.
        var ball = Solid(world, "Ball", Primitives.Sphere(0.8f, 32, 20),
            new Material("Gold") { Color = new Color(1f, 0.8f, 0.25f), EmissionColor = new Color(0.25f, 0.15f, 0f) },
            new Vector3(0, 0.8f, 1f));
        DemoParticles.Sparkle(ball, new Color(1f, 0.9f, 0.5f), 1.1f);

        // A see-through gate across the road with a fixed sign above it.
        var glass = new Material("Glass") { Color = new Color(0.3f, 0.8f, 1f, 0.35f), Transparent = true };
        var gate = Solid(world, "Gate", Primitives.Cube(new Vector3(5.6f, 2.4f, 0.2f)), glass, new Vector3(0, 1.2f, 12f));
        var sign = world.CreateObject("Sign", gate.Transform);
        // Relative to the gate's centre at 1.2, so the sign hangs at height 3.1.
        sign.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        var signText = sign.AddComponent<WorldText>();
        signText.Text = "x2";
        signText.FontSize = 1.2f;
        signText.FacesCamera = false;
        signText.Color = new Color(1f, 1f, 0.4f);
        signText.Outline = true;

        // Effects that replay: confetti, coin chips and pops.
        var confetti = world.CreateObject("Confetti");
        confetti.Transform.Position = new Vector3(-2.5f, 0.2f, 8f);
        // Chips turns off both PlayOnAwake and Loop, so the bursts depend on this component to
        // start them.
        var fx = confetti.AddComponent<Replay>();
        fx.Interval = 2f;
        fx.Systems.Add(DemoParticles.Chips(confetti, 110, new Color(1f, 0.3f, 0.35f), new Color(1f, 0.8f, 0.2f),
            new Color(0.3f, 0.85f, 0.45f), new Color(0.3f, 0.6f, 1f)));
        var coin = world.CreateObject("Coin");
        coin.Transform.Position = new Vector3(2.5f, 0.5f, 6f);
        var coinFx = coin.AddComponent<Replay>();
        coinFx.Interval = 1.3f;
        coinFx.Systems.Add(DemoParticles.Chips(coin, 16, new Color(1f, 0.82f, 0.2f), new Color(1f, 0.6f, 0.2f)));

        // Sparkle has already put a particle system on the ball, so the lookup finds one. Were
        // that call moved or dropped, the null would surface only when the toggle is used.
        BuildInterface(world, ball.GetComponent<ParticleSystem>()!);
    }

    static void BuildInterface(World world, ParticleSystem sparkle)
    {
        var ui = world.Ui;
        var canvas = UiBuilder.Canvas(world, "Canvas");
        // The corner radius of 55 is half the height of 110, which rounds the ends into half
        // circles.
        var panel = UiBuilder.Image(canvas, "MoneyPanel", new Vector2(420, 110), new Color(0, 0, 0, 0.35f), cornerRadius: 55)
            .Place(Anchor.TopCenter, new Vector2(0, -60));
        UiBuilder.Picture(panel, "Coin", ui.LoadSprite("Sprites/Coin")).Place(Anchor.MiddleLeft, new Vector2(20, 0), new Vector2(0, 0.5f))
            .RectTransform!.SizeDelta = new Vector2(84, 84);
        var money = UiBuilder.Label(panel, "1,830", 64, Color.White, new Vector2(280, 100)).Place(Anchor.MiddleRight, new Vector2(-30, 0));
        money.Alignment = TextAnchor.MiddleRight;

        var rs = world.RenderSettings;
        // The handler reads the fog setting at the click, so it flips whatever value is current,
        // even if other code changed it.
        UiBuilder.Button(canvas, "FogButton", new Vector2(420, 150), Color.FromBytes(255, 150, 40), "Fog on/off",
                onClick: () => rs.Fog = !rs.Fog)
            .Place(Anchor.BottomCenter, new Vector2(0, 160));

        var sound = UiBuilder.Toggle(canvas, "Sparkles", new Vector2(130, 130), ui.LoadSprite("Sprites/SoundOff"), ui.LoadSprite("Sprites/SoundOn"), true)
            .Place(Anchor.TopLeft, new Vector2(40, -40));
        // Attached after Toggle has returned, so only later changes of the value reach the
        // particle system.
        sound.OnValueChanged += on =>
        {
            if (on) sparkle.Play();
            else sparkle.Stop();
        };
    }

    /// <summary>
    /// Callers pass the same mesh and material to many objects, so a change to a shared material
    /// shows on all of them.
    /// </summary>
    static GameObject Solid(World world, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; } = 30f;
        /// <summary>
        /// Scaled by the frame's time, so the speed does not depend on the frame rate: 30 degrees
        /// per second over 0.02 s turns 0.6 degrees.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Clock.DeltaTime, 0));
    }

    sealed class Replay : Component
    {
        public List<ParticleSystem> Systems { get; } = new();
        public float Interval { get; set; } = 2f;
        /// <summary>
        /// Clock time of the next replay. It starts at 0, so the first Update already plays the
        /// systems.
        /// </summary>
        float _next;

        protected override void Update()
        {
            if (Clock.Time < _next) return;
            // Counted from now and not from the missed due time, so a long stall causes one
            // replay, not a run of them. With an interval of 2, a replay due at 4 that runs at 4.1
            // puts the next at 6.1.
            _next = (float)Clock.Time + Interval;
            // Stopped first because an interval can be shorter than the effect: the coin chips
            // last 2 seconds but replay after 1.3.
            foreach (var s in Systems) { s.Stop(); s.Play(); }
        }
    }
}
