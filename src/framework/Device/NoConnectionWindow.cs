/*
 * Keeps running totals of reachable and unreachable frames and turns them into a decision to show
 * a fading window. Nothing moves by itself: the owner calls ManualUpdate each frame, which steps
 * the fade and samples the network. TryShow compares the totals and, when it opens the window,
 * only sets a goal of 1; later ManualUpdate calls grow the frame and darken the screen. Closing
 * runs the same way towards 0, and the objects are switched off once the fade is almost done.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo;

/// <summary>
/// Tells the player that data can't be loaded while the game's services have been out of reach for more than a
/// tolerated share of frames. The result sequence shows it and waits while it is visible; it closes itself when the
/// connection returns.
/// </summary>
public sealed class NoConnectionWindow : Component
{
    public required Image blackScreen;
    public required Image icon;
    public required Transform frameTransform;
    public required Label text;
    public required IServiceNetwork network;

    float _animGoal;
    float _animCurrent;
    int _disConnectedFrames;
    int _connectedFrames;
    int _torrelance = 100;

    /// <summary>
    /// Stays true during the closing fade, so a caller waiting on it also waits for the fade to
    /// end.
    /// </summary>
    public bool visible => frameTransform.GameObject.ActiveSelf;
    public float AnimCurrent => _animCurrent;
    public int DisconnectedFrames => _disConnectedFrames;
    public int ConnectedFrames => _connectedFrames;

    /// <summary>Builds the window, hidden, under an interface parent.</summary>
    public static NoConnectionWindow Create(Component parent, IServiceNetwork network)
    {
        var root = UiBuilder.Fill(parent, "NoConnectionWindow");
        var dimmer = UiBuilder.Image(root, "BlackScreen", Vector2.Zero, new Color(0f, 0f, 0f, 0f));
        dimmer.RectTransform!.Stretch();
        var frame = UiBuilder.Image(root, "Frame", new Vector2(1000f, 700f), Color.White, cornerRadius: 56f);
        // The pulsing disc is the icon's colour; the picture sits on it untinted, so it reads on any pulse.
        var pulse = UiBuilder.Image(frame, "Icon", new Vector2(270f, 270f), Color.Black, cornerRadius: 135f)
            .Place(Anchor.TopCenter, new Vector2(0f, -60f));
        pulse.RaycastTarget = false;
        var sprite = parent.World.Ui.LoadSprite("Sprites/NoConnection");
        if (sprite != null)
        {
            var picture = UiBuilder.Image(pulse, "Picture", new Vector2(230f, 230f), Color.White, sprite);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
        }
        var message = UiBuilder.Label(frame, "", 66f, new Color(0.15f, 0.17f, 0.22f), new Vector2(900f, 260f), "Text")
            .Place(Anchor.BottomCenter, new Vector2(0f, 70f));
        var window = (NoConnectionWindow)root.GameObject.AddComponent(new NoConnectionWindow
        {
            blackScreen = dimmer,
            icon = pulse,
            frameTransform = frame.Transform,
            text = message,
            network = network,
        });
        window.Init(100);
        return window;
    }

    /// <summary>
    /// Resets the fade but not the frame totals. With goal and current both 0, the ApplyAnimation
    /// call switches the window off at once.
    /// </summary>
    public void Init(int torrelancePercent)
    {
        _animCurrent = 0f;
        _animGoal = 0f;
        _torrelance = torrelancePercent;
        ApplyAnimation();
    }

    public void ManualUpdate()
    {
        // Covers a share of the remaining distance: at 60 frames a second about 0.27 of it, so an
        // opening goes 0, 0.27, 0.46 and so on.
        _animCurrent += (_animGoal - _animCurrent) * Clock.DeltaTime * 16f;
        ApplyAnimation();
        if (network.IsReachable)
        {
            _animGoal = 0f;
            _connectedFrames++;
        }
        else
        {
            _disConnectedFrames++;
        }
    }

    void ApplyAnimation()
    {
        blackScreen.Color = new Color(0f, 0f, 0f, _animCurrent * 0.5f);
        frameTransform.LocalScale = new Vector3(_animCurrent * 0.75f, _animCurrent * 0.75f, 1f);
        // Swings between 0 and 0.4 with a period of two seconds, in unscaled time.
        float red = (MathF.Sin((float)Clock.UnscaledTime * MathF.PI) + 1f) * 0.2f;
        icon.Color = new Color(red, 0f, 0f, 1f);
        // The easing only approaches 0, hence the cutoff. Testing the goal too keeps a window that
        // has just opened, still near 0, from being switched off.
        if (_animGoal == 0f && _animCurrent < 1f / 512f)
        {
            blackScreen.Enabled = false;
            frameTransform.GameObject.SetActive(false);
        }
    }

    public bool TryShow()
    {
        if (network.IsReachable) return false;
        // Compares percentages without dividing: with a tolerance of 20, 21 lost frames in 100
        // give 2100 > 2000 and show the window, while exactly 20 do not.
        long a = (long)_disConnectedFrames * 100;
        long b = (long)_torrelance * (_connectedFrames + _disConnectedFrames);
        Log.Info("CheckConnection : " + a + " <> " + b);
        if (a <= b) return false;
        Show();
        return true;
    }

    void Show()
    {
        blackScreen.Enabled = true;
        frameTransform.GameObject.SetActive(true);
        _animGoal = 1f;
        text.Text = MessageFor(World.App.SystemLanguage);
    }

    public void Hide() => _animGoal = 0f;

    public static string MessageFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "读取数据失败\n请检查您的网络连接状态",
        SystemLanguage.Japanese => "データを読み込めません\n接続を確認してください",
        _ => "Can't load data\nCheck your connection",
    };
}
