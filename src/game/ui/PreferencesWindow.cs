using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// The settings: a gear button in the top band opens a window with the sound and vibration switches, the master
/// volume slider and a close button. The manager binds the buttons, fades the window and pauses the run while it is open.
/// </summary>
public sealed record PreferencesWindow(
    Button SettingsButton,
    CanvasGroup Window,
    Image SoundImage,
    Image VibrationImage,
    Button SoundButton,
    Button VibrationButton,
    Button CloseButton,
    Slider VolumeSlider,
    PreferenceIcons Icons)
{
    static readonly Color Ink = new(0.17f, 0.24f, 0.33f);

    public ReduceFlashesSwitch? ReduceFlashes { get; init; }

    /// <summary>
    /// The gear in <paramref name="band"/> (the safe top band), in the row of the money counter just left of it: clear
    /// of the level label and of the "+" money that shows under the counter.
    /// </summary>
    public static Button BuildSettingsButton(Component band)
    {
        var gear = band.World.Ui.LoadSprite("Sprites/Gear");
        var button = UiBuilder.Button(band, "SettingsButton", new Vector2(112f, 112f), Color.White, sprite: gear)
            .Place(Anchor.TopRight, new Vector2(-386f, -28f), new Vector2(1f, 1f));
        ((Image)button.TargetGraphic!).PreserveAspect = true;
        return button;
    }

    /// <summary>The window over the whole canvas, hidden; <paramref name="settingsButton"/> is the gear that opens it.</summary>
    public static PreferencesWindow Build(Canvas canvas, Button settingsButton)
    {
        var world = canvas.World;
        var icons = new PreferenceIcons(
            world.Ui.LoadSprite("Sprites/SoundOn"), world.Ui.LoadSprite("Sprites/SoundOff"),
            world.Ui.LoadSprite("Sprites/VibrationOn"), world.Ui.LoadSprite("Sprites/VibrationOff"));

        var (group, panel) = WindowPanel.Build(canvas, "PreferenceWindow", "Settings", new Vector2(820f, 1120f));

        var (soundButton, soundImage) = Switch(panel, "Sound", icons.SoundOn, new Vector2(-190f, 150f));
        var (vibrationButton, vibrationImage) = Switch(panel, "Vibration", icons.VibrationOn, new Vector2(190f, 150f));

        var volumeCaption = UiBuilder.Label(panel, "Volume", 60f, Ink, new Vector2(340f, 90f), "VolumeCaption")
            .Place(Anchor.Center, new Vector2(0f, -160f));
        volumeCaption.Bold = true;
        var volume = UiBuilder.Slider(panel, "VolumeSlider", new Vector2(600f, 44f), new Color(0.8f, 0.83f, 0.88f),
                new Color(0.25f, 0.56f, 0.98f), new Color(0.2f, 0.45f, 0.9f), 1f)
            .Place(Anchor.Center, new Vector2(0f, -255f));

        var close = UiBuilder.Button(panel, "CloseButton", new Vector2(460f, 150f), new Color(0.2f, 0.74f, 0.36f), "OK", 76f,
                cornerRadius: 75f)
            .Place(Anchor.BottomCenter, new Vector2(0f, 70f), new Vector2(0.5f, 0f));
        close.GetComponentInChildren<Label>()!.Outline = true;
        close.Cancels = true;

        var reduceFlashes = ReduceFlashesSwitch.Build(group);
        group.GameObject.SetActive(false);
        return new PreferencesWindow(settingsButton, group, soundImage, vibrationImage, soundButton, vibrationButton, close, volume, icons)
            { ReduceFlashes = reduceFlashes };
    }

    /// <summary>A round icon button with its caption underneath.</summary>
    static (Button, Image) Switch(Component panel, string name, Sprite? icon, Vector2 at)
    {
        var button = UiBuilder.Button(panel, name + "Button", new Vector2(260f, 260f), Color.White, sprite: icon).Place(Anchor.Center, at);
        var image = (Image)button.TargetGraphic!;
        image.PreserveAspect = true;
        var caption = UiBuilder.Label(panel, name, 60f, Ink, new Vector2(340f, 90f), name + "Caption")
            .Place(Anchor.Center, at - new Vector2(0f, 200f));
        caption.Bold = true;
        return (button, image);
    }

    public bool IsOpen => Window.GameObject.ActiveSelf;
}

/// <summary>The switch pictures: on and off for sound and for vibration.</summary>
public sealed record PreferenceIcons(Sprite? SoundOn, Sprite? SoundOff, Sprite? VibrationOn, Sprite? VibrationOff);
