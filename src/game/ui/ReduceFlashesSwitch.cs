using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>
/// "Reduce flashes and shake" in the settings window, under its panel: a pill that shows the choice and flips it.
/// The choice itself is kept by <see cref="EffectSettings"/>, which the composition binds here.
/// </summary>
public sealed class ReduceFlashesSwitch : Component
{
    const string Caption = "Reduce flashes and shake";
    static readonly Color OffColor = new(0.35f, 0.42f, 0.52f);
    static readonly Color OnColor = new(0.2f, 0.74f, 0.36f);

    internal Button _button = null!;
    internal Label _label = null!;
    EffectSettings? _settings;

    public Button Button => _button;
    public string Text => _label.Text;

    public void Bind(EffectSettings settings)
    {
        _settings = settings;
        _button.OnClick += Flip;
        Show();
    }

    void Flip()
    {
        if (_settings == null) return;
        _settings.ReduceFlashes = !_settings.ReduceFlashes;
        Show();
    }

    void Show()
    {
        bool on = _settings?.ReduceFlashes ?? false;
        _label.Text = on ? Caption + ": On" : Caption + ": Off";
        if (_button.TargetGraphic is Image image) image.Color = on ? OnColor : OffColor;
    }

    public static ReduceFlashesSwitch Build(Component window)
    {
        var button = UiBuilder.Button(window, "ReduceFlashesButton", new Vector2(820f, 120f), OffColor, Caption + ": Off", 50f,
                cornerRadius: 60f)
            .Place(Anchor.Center, new Vector2(0f, -640f));
        var label = button.GetComponentInChildren<Label>()!;
        label.Outline = true;
        label.OutlineColor = new Color(0.08f, 0.12f, 0.2f);
        label.ShrinkToFit = true;
        return button.GameObject.AddComponent(new ReduceFlashesSwitch { _button = button, _label = label });
    }
}
