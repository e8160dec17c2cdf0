/*
 * Builds one canvas that exercises the interface builder: plain and outlined labels, sprites,
 * buttons, toggles, a faded group, a rotated badge and a partly filled gauge. The constructor does
 * all the work and keeps the elements that tests press, read or recolour in fields. Positions are
 * in canvas reference units, which are two per pixel in a 540 by 960 window. Elements are added
 * from back to front, so the order of the calls decides what covers what. Tests depend on several
 * of these positions and colours, so moving an element can break their pixel checks.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Sumway.Window.Tests.Ui;

/// <summary>An interface like the game's start screen, with every kind of element, for window tests and screenshots.</summary>
public sealed class UiSample
{
    /// <summary>
    /// The window tests expect this colour on the start-number button, and its darkened form while
    /// pressed.
    /// </summary>
    public static readonly Color Orange = Color.FromBytes(255, 150, 40);
    public static readonly Color Teal = Color.FromBytes(40, 190, 170);

    public readonly Canvas Canvas;
    public readonly Image Surface;
    public readonly Button StartNumber, Income;
    public readonly Label Money, LevelLabel, Japanese, Chinese, Missing;
    public readonly Toggle Sound;
    public readonly CanvasGroup Faded;
    public readonly Image Rotated;

    /// <summary>
    /// Needs a world whose asset directory holds the sprites named here; the elements belong to
    /// that world, and this object only keeps references to them.
    /// </summary>
    public UiSample(World world)
    {
        var ui = world.Ui;
        Canvas = UiBuilder.Canvas(world, "Canvas", 0);
        // Added before everything else, so the buttons lie above it and take their own presses,
        // while presses on empty areas fall through to it.
        Surface = UiBuilder.Surface(Canvas, "MainButton");

        // Money counter at the top.
        var top = UiBuilder.Image(Canvas, "MoneyPanel", new Vector2(460, 110), new Color(0, 0, 0, 0.35f), cornerRadius: 55)
            .Place(Anchor.TopCenter, new Vector2(0, -60));
        // The pivot (0, 0.5) is the middle of the coin's left edge, so that edge sits 20 units
        // inside the panel whatever size is set afterwards.
        UiBuilder.Picture(top, "Coin", ui.LoadSprite("Sprites/Coin")).Place(Anchor.MiddleLeft, new Vector2(20, 0), new Vector2(0, 0.5f))
            .RectTransform!.SizeDelta = new Vector2(84, 84);
        Money = UiBuilder.Label(top, "12.3K", 64, Color.White, new Vector2(320, 100)).Place(Anchor.MiddleRight, new Vector2(-30, 0));
        Money.Alignment = TextAnchor.MiddleRight;

        // Its white letters are counted by a window test: the box runs from 230 to 350 units below
        // the top, about 785 to 845 pixels from the bottom at half scale.
        LevelLabel = UiBuilder.Label(Canvas, "Level 12", 84, Color.White, new Vector2(800, 120)).Place(Anchor.TopCenter, new Vector2(0, -230));
        LevelLabel.Outline = true;
        LevelLabel.OutlineWidth = 5;
        LevelLabel.OutlineColor = Color.FromBytes(30, 60, 120);

        Japanese = UiBuilder.Label(Canvas, "タップしてスタート！", 64, Color.White, new Vector2(1000, 100)).Place(Anchor.Center, new Vector2(0, 260));
        Japanese.Outline = true;
        Chinese = UiBuilder.Label(Canvas, "中文：开始游戏 123", 48, Color.Yellow, new Vector2(1000, 80)).Place(Anchor.Center, new Vector2(0, 160));
        // U+10FFFD is a private use character written as a surrogate pair, so this label covers
        // both the missing-glyph box and text outside the basic plane, with ordinary letters on
        // either side.
        Missing = UiBuilder.Label(Canvas, "Box: \U0010FFFD end", 40, Color.White, new Vector2(600, 60)).Place(Anchor.Center, new Vector2(0, 80));
        Missing.Alignment = TextAnchor.MiddleLeft;

        // Upgrade buttons at the bottom.
        StartNumber = UpgradeButton(Canvas, "StartNumber", "Start\nNumber", "Lv.3  120", Orange, new Vector2(-260, 330), ui);
        Income = UpgradeButton(Canvas, "Income", "Income", "x1.5  300", Teal, new Vector2(260, 330), ui);

        // Settings and switches.
        UiBuilder.Button(Canvas, "Gear", new Vector2(130, 130), Color.White, sprite: ui.LoadSprite("Sprites/Gear"))
            .Place(Anchor.TopRight, new Vector2(-40, -40));
        // The off sprite comes before the on sprite, and the last argument is the starting state:
        // sound starts on, vibration below starts off.
        Sound = UiBuilder.Toggle(Canvas, "Sound", new Vector2(130, 130), ui.LoadSprite("Sprites/SoundOff"), ui.LoadSprite("Sprites/SoundOn"), true)
            .Place(Anchor.TopLeft, new Vector2(40, -40));
        UiBuilder.Toggle(Canvas, "Vibration", new Vector2(130, 130), ui.LoadSprite("Sprites/VibrationOff"), ui.LoadSprite("Sprites/VibrationOn"), false)
            .Place(Anchor.TopLeft, new Vector2(190, -40));

        // Swipe hint with the finger.
        var hint = UiBuilder.Rect(Canvas, "HowTo", new Vector2(500, 200)).Place(Anchor.Center, new Vector2(0, -200));
        UiBuilder.Image(hint, "Track", new Vector2(520, 24), new Color(1, 1, 1, 0.6f), cornerRadius: 12);
        // The pivot lies 30 % across and 90 % up the picture, so that point, not the centre, lands
        // on the given offset.
        UiBuilder.Picture(hint, "Finger", ui.LoadSprite("Sprites/Finger")).Place(Anchor.Center, new Vector2(120, -90), new Vector2(0.3f, 0.9f))
            .RectTransform!.SizeDelta = new Vector2(160, 160);

        // A faded group, a rotated flipped badge and a filled gauge.
        Faded = UiBuilder.Group(Canvas, "Faded");
        // The alpha belongs to the group, so the opaque black panel parented to it below should
        // appear half transparent without a change to its own colour.
        Faded.Alpha = 0.5f;
        UiBuilder.Image(Faded, "HalfPanel", new Vector2(300, 80), Color.Black, cornerRadius: 20).Place(Anchor.Center, new Vector2(-300, -20));
        Rotated = UiBuilder.Image(Canvas, "Badge", new Vector2(150, 150), Color.White, ui.LoadSprite("Sprites/AdBadge")).Place(Anchor.Center, new Vector2(330, -20));
        Rotated.PreserveAspect = true;
        // Turns the badge 20 degrees in the plane of the screen; only z is set, so it stays flat.
        Rotated.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        var gauge = UiBuilder.Image(Canvas, "Gauge", new Vector2(700, 40), new Color(1, 1, 1, 0.3f), cornerRadius: 20).Place(Anchor.Center, new Vector2(0, -20));
        // The size is zero here because Stretch makes the fill follow the gauge. A fill of 0.6
        // then shows 420 of the gauge's 700 units.
        var fill = UiBuilder.Image(gauge, "Fill", Vector2.Zero, Color.FromBytes(120, 230, 90), cornerRadius: 20);
        fill.RectTransform!.Stretch();
        fill.Type = ImageType.FilledHorizontal;
        fill.FillAmount = 0.6f;
        var bubble = UiBuilder.Picture(Canvas, "Bubble", ui.LoadSprite("Sprites/Bubble")).Place(Anchor.Center, new Vector2(380, 420));
        bubble.RectTransform!.SizeDelta = new Vector2(150, 150);
        // The label is a child of the bubble and has the same size, so it moves with the bubble
        // and is centred on it.
        var x5 = UiBuilder.Label(bubble, "x5", 64, Color.White, new Vector2(150, 150));
        x5.Outline = true;
        x5.OutlineColor = Color.FromBytes(150, 20, 80);
        UiBuilder.Picture(Canvas, "Wheel", ui.LoadSprite("Sprites/RouletteWheel")).Place(Anchor.Center, new Vector2(-330, 620))
            .RectTransform!.SizeDelta = new Vector2(220, 220);
        UiBuilder.Picture(Canvas, "Star", ui.LoadSprite("Sprites/Star")).Place(Anchor.Center, new Vector2(-380, 420)).RectTransform!.SizeDelta = new Vector2(100, 100);
    }

    /// <summary>
    /// Builds a button with a title at the top, a price at the bottom and an arrow on the right.
    /// The title, price and arrow are children of the button and placed relative to it, so moving
    /// the button moves them all.
    /// </summary>
    static Button UpgradeButton(Component parent, string name, string title, string price, Color color, Vector2 at, UiSystem ui)
    {
        var button = UiBuilder.Button(parent, name, new Vector2(440, 300), color, sprite: ui.LoadSprite("Sprites/RoundedPanel"));
        // The third argument sets the button's centre as its pivot, so the offset from the bottom
        // centre gives the middle of the button and not its lower edge.
        button.Place(Anchor.BottomCenter, at, Anchor.Center);
        var t = UiBuilder.Label(button, title, 56, Color.White, new Vector2(400, 150)).Place(Anchor.TopCenter, new Vector2(0, -20));
        t.Outline = true;
        t.OutlineColor = new Color(0, 0, 0, 0.5f);
        var p = UiBuilder.Label(button, price, 48, Color.White, new Vector2(400, 70)).Place(Anchor.BottomCenter, new Vector2(0, 30));
        // A longer price is drawn smaller to stay within its 400 by 70 box instead of running over
        // the button's edge.
        p.ShrinkToFit = true;
        UiBuilder.Picture(button, "Arrow", ui.LoadSprite("Sprites/Arrow")).Place(Anchor.MiddleRight, new Vector2(-20, 10), new Vector2(1f, 0.5f))
            .RectTransform!.SizeDelta = new Vector2(60, 60);
        return button;
    }
}
