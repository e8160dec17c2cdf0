/*
 * Builds two full-canvas overlays from code, a debug panel and a mediation report, and fills them
 * with live data. Build creates the objects, then ManualStart must run once to supply the host,
 * connect the panel's handlers and hide it; after that Show and Hide switch visibleRoot. The
 * report is a sibling of visibleRoot under the same root, with its own active state, so it is
 * opened from the panel but closed either by its own button or together with the panel. It pulls
 * its data through the delegate handed to Build, while screen size, test groups and the overlay
 * switch go through the host.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Tesmo;

/// <summary>
/// The debug menu behind the hidden tap sequence: versions, the rendering size and density, the player's A/B
/// groups, the frame-rate overlay's switch and the ad network's mediation debugger.
/// </summary>
public sealed class DebugMenuBase : Component
{
    /// <summary>
    /// Test groups are read by index from 0 to TestGroupLines - 1, so 11 shows groups 0 to 10. The
    /// text box in Build is 440 units high, 40 per line; raising this count needs more room there.
    /// </summary>
    public const int TestGroupLines = 11;
    public const string BuildVersionResource = "Tesmo/buildVersion";

    internal GameObject visibleRoot = null!;
    internal Label versionsText = null!;
    internal Label resolutionText = null!;
    internal Label testGroupText = null!;
    internal Toggle fpsToggle = null!;
    internal Label fpsToggleText = null!;
    internal Button mediationDebuggerButton = null!;
    internal Button closeButton = null!;
    internal MediationDebuggerView mediationView = null!;
    /// <summary>
    /// Null until ManualStart. The resolution text and both host calls test for that, so Build
    /// alone leaves a menu that can be drawn but reports nothing to a host.
    /// </summary>
    IDebugMenuHost? _systemService;

    public bool Visible => visibleRoot.ActiveSelf;
    public string VersionsText => versionsText.Text;
    public string ResolutionText => resolutionText.Text;
    public string TestGroupText => testGroupText.Text;
    public Toggle FpsToggle => fpsToggle;
    public Button MediationDebuggerButton => mediationDebuggerButton;
    public Button CloseButton => closeButton;
    public MediationDebuggerView MediationView => mediationView;

    static readonly Color Ink = new(0.14f, 0.18f, 0.26f);
    static readonly Color Muted = new(0.38f, 0.44f, 0.54f);

    /// <summary>The menu over the whole of <paramref name="canvasTransform"/>'s canvas (its template), hidden until shown.</summary>
    public static DebugMenuBase Build(Transform canvasTransform, Func<MediationStatus?> mediationStatus)
    {
        var parent = canvasTransform.GameObject.GetComponent<RectTransform>()!;
        var root = UiBuilder.Fill(parent, "DebugMenu");
        // Everything that Show and Hide switch sits under this child. The menu component itself is
        // on root, which stays active while the panel is hidden.
        var visible = UiBuilder.Fill(root, "VisibleRoot");
        UiBuilder.Image(visible, "Backdrop", Vector2.Zero, new Color(0.02f, 0.04f, 0.09f, 0.7f)).RectTransform!.Stretch();
        // Low enough to leave the frame-rate overlay under the top band uncovered.
        var panel = UiBuilder.Image(visible, "Panel", new Vector2(940f, 1500f), new Color(0.97f, 0.97f, 0.99f), cornerRadius: 56f)
            .Place(Anchor.Center, new Vector2(0f, -170f));
        var header = UiBuilder.Image(panel, "Header", new Vector2(940f, 150f), new Color(0.2f, 0.24f, 0.34f), cornerRadius: 56f)
            .Place(Anchor.TopCenter, Vector2.Zero);
        header.RaycastTarget = false;
        // The header's corners are rounded by 56 units at the bottom too; this square strip, 60
        // high and in the same colour, covers the lower pair so the header meets the panel with a
        // straight edge.
        UiBuilder.Image(header, "HeaderFoot", new Vector2(940f, 60f), header.Color).Place(Anchor.BottomCenter, Vector2.Zero).RaycastTarget = false;
        UiBuilder.Label(header, "Debug", 72f, Color.White, new Vector2(800f, 120f), "Title");

        Label Text(string name, float size, Color color, float height, float y)
        {
            var l = UiBuilder.Label(panel, "", size, color, new Vector2(840f, height), name).Place(Anchor.TopCenter, new Vector2(0f, y));
            l.Alignment = TextAnchor.UpperLeft;
            l.Bold = false;
            l.ShrinkToFit = true;
            return l;
        }
        Heading(panel, "VERSIONS", -185f);
        var versions = Text("VersionsText", 38f, Ink, 140f, -230f);
        Heading(panel, "RENDERING", -385f);
        var resolution = Text("ResolutionText", 38f, Ink, 50f, -430f);
        Heading(panel, "A/B TEST GROUPS", -510f);
        var groups = Text("TestGroupText", 32f, Ink, 440f, -555f);

        var fpsRow = UiBuilder.Label(panel, "Frame-rate overlay", 44f, Ink, new Vector2(560f, 110f), "FpsLabel")
            .Place(Anchor.TopLeft, new Vector2(50f, -1030f), new Vector2(0f, 1f));
        fpsRow.Alignment = TextAnchor.MiddleLeft;
        var track = UiBuilder.Image(panel, "FpsToggle", new Vector2(220f, 100f), new Color(0.78f, 0.8f, 0.85f), cornerRadius: 50f)
            .Place(Anchor.TopRight, new Vector2(-50f, -1035f), new Vector2(1f, 1f));
        var on = UiBuilder.Image(track, "On", Vector2.Zero, new Color(0.2f, 0.74f, 0.36f), cornerRadius: 50f);
        on.RectTransform!.Stretch();
        // The toggle component sits on the track beneath, so this image covering it must not take
        // the taps.
        on.RaycastTarget = false;
        var toggleText = UiBuilder.Label(track, "OFF", 40f, Color.White, new Vector2(200f, 90f), "State");
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = on;

        var mediation = UiBuilder.Button(panel, "MediationDebuggerButton", new Vector2(840f, 130f), new Color(0.25f, 0.56f, 0.98f),
                "Mediation debugger", 50f, cornerRadius: 36f)
            .Place(Anchor.TopCenter, new Vector2(0f, -1170f));
        var close = UiBuilder.Button(panel, "CloseButton", new Vector2(840f, 130f), new Color(0.36f, 0.4f, 0.5f), "Close", 50f, cornerRadius: 36f)
            .Place(Anchor.TopCenter, new Vector2(0f, -1330f));
        close.Cancels = true;

        // Parented to root and not to visible, so deactivating visibleRoot does not close it; Hide
        // does that separately.
        var view = MediationDebuggerView.Build(root, mediationStatus);
        // The fields are set in the initialiser, before the component is attached, so it never
        // sits on the object with its null placeholders.
        var menu = root.GameObject.AddComponent(new DebugMenuBase
        {
            visibleRoot = visible.GameObject,
            versionsText = versions,
            resolutionText = resolution,
            testGroupText = groups,
            fpsToggle = toggle,
            fpsToggleText = toggleText,
            mediationDebuggerButton = mediation,
            closeButton = close,
            mediationView = view,
        });
        return menu;
    }

    static void Heading(Component panel, string text, float y)
    {
        var l = UiBuilder.Label(panel, text, 30f, Muted, new Vector2(840f, 44f), text).Place(Anchor.TopCenter, new Vector2(0f, y));
        l.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Call once per menu: a second call would subscribe the three handlers again, and each tap
    /// would then run them twice.
    /// </summary>
    public void ManualStart(IDebugMenuHost host)
    {
        _systemService = host;
        // Set without notification and before the handler is subscribed, so starting up does not
        // call the host. The label has to be reset by hand for the same reason.
        fpsToggle.SetIsOnWithoutNotify(false);
        fpsToggleText.Text = "OFF";
        fpsToggle.OnValueChanged += OnToggleFpsView;
        mediationDebuggerButton.OnClick += OnClickMediationDebugger;
        closeButton.OnClick += OnClickClose;
        var sb = new StringBuilder();
        // Read only here, so a group that changes later is not shown. A group without a value
        // keeps its line, for example "3: ", and the numbering stays aligned with the indices.
        for (int i = 0; i < TestGroupLines; i++)
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", i, host.GetTestGroupRawValue(i) ?? "");
        testGroupText.Text = sb.ToString();
        Hide();
    }

    /// <summary>
    /// Version lines are rebuilt at each opening. A missing build resource leaves "build: " with
    /// nothing after it, and the last line names the assembly that defines World, not the game's
    /// own.
    /// </summary>
    public void Show()
    {
        visibleRoot.SetActive(true);
        string build = World.Resources.LoadText(BuildVersionResource)?.Trim() ?? "";
        var engine = typeof(World).Assembly.GetName();
        versionsText.Text = "app: " + World.App.Version + "\n" + "build: " + build + "\n"
                            + engine.Name + " " + engine.Version + "\n";
        // Refreshed at once, since the periodic update may be up to 64 frames away.
        UpdateResolutionText();
    }

    public void Hide()
    {
        visibleRoot.SetActive(false);
        mediationView.Hide();
    }

    protected override void Update()
    {
        // Polling picks up a resized window; every 64th frame is roughly once a second at 60
        // frames per second, which avoids formatting a string each frame.
        if (Clock.FrameCount % 64 == 0) UpdateResolutionText();
    }

    void UpdateResolutionText()
    {
        if (_systemService == null) return;
        resolutionText.Text = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} dpi={2}",
            (float)_systemService.ScreenWidth, (float)_systemService.ScreenHeight, _systemService.ScreenDpi);
    }

    /// <summary>
    /// The host is told first, then the built-in report opens over the panel, which stays active
    /// behind it.
    /// </summary>
    public void OnClickMediationDebugger()
    {
        _systemService?.ShowMediationDebugger();
        Log.Info("Show MediationDebugger");
        mediationView.Show();
    }

    public void OnClickClose() => Hide();

    public void OnToggleFpsView(bool on)
    {
        fpsToggleText.Text = on ? "ON" : "OFF";
        _systemService?.SetEnableFpsView(on);
    }
}

/// <summary>
/// The local ad network's mediation debugger: whether it started, and per placement its loads, fills, failures and
/// revenue, refreshed while it is open.
/// </summary>
public sealed class MediationDebuggerView : Component
{
    internal Label body = null!;
    internal Button closeButton = null!;
    /// <summary>
    /// The default yields null, which Describe turns into a plain message, so a view without a
    /// source still works.
    /// </summary>
    Func<MediationStatus?> _status = () => null;

    public bool Visible => GameObject.ActiveSelf;
    public string Text => body.Text;
    /// <summary>What the network reported at the last refresh.</summary>
    public MediationStatus? Status { get; private set; }
    public Button CloseButton => closeButton;

    public static MediationDebuggerView Build(Component parent, Func<MediationStatus?> status)
    {
        var root = UiBuilder.Fill(parent, "MediationDebugger");
        UiBuilder.Image(root, "Backdrop", Vector2.Zero, new Color(0.02f, 0.04f, 0.09f, 0.55f)).RectTransform!.Stretch();
        var panel = UiBuilder.Image(root, "Panel", new Vector2(960f, 1300f), new Color(0.1f, 0.12f, 0.17f), cornerRadius: 48f)
            .Place(Anchor.Center, Vector2.Zero);
        UiBuilder.Label(panel, "Mediation debugger", 56f, Color.White, new Vector2(860f, 110f), "Title").Place(Anchor.TopCenter, new Vector2(0f, -30f));
        var body = UiBuilder.Label(panel, "", 34f, new Color(0.85f, 0.9f, 1f), new Vector2(860f, 950f), "Body")
            .Place(Anchor.TopCenter, new Vector2(0f, -160f));
        body.Alignment = TextAnchor.UpperLeft;
        body.Bold = false;
        body.ShrinkToFit = true;
        var close = UiBuilder.Button(panel, "CloseButton", new Vector2(600f, 120f), new Color(0.36f, 0.4f, 0.5f), "Close", 48f, cornerRadius: 36f)
            .Place(Anchor.BottomCenter, new Vector2(0f, 40f), new Vector2(0.5f, 0f));
        var view = root.GameObject.AddComponent(new MediationDebuggerView { body = body, closeButton = close, _status = status });
        // Connected here and not in a start method, so this view is usable as soon as Build
        // returns.
        close.OnClick += view.Hide;
        close.Cancels = true;
        root.GameObject.SetActive(false);
        return view;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // Fills the body in the same call, so the text from the previous opening is not left on
        // show until the next Update.
        Refresh();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// The status delegate runs and the text is rebuilt on every Update, so the delegate should
    /// stay cheap.
    /// </summary>
    protected override void Update() => Refresh();

    void Refresh()
    {
        Status = _status();
        body.Text = Describe(Status);
    }

    /// <summary>
    /// Depends only on its argument. A placement with revenue 0.01234 ends in "revenue $0.0123";
    /// the invariant culture keeps the decimal point whatever the system's language.
    /// </summary>
    public static string Describe(MediationStatus? status)
    {
        if (status == null) return "This ad network reports nothing.";
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.Append(c, $"{status.NetworkName}: {(status.Initialized ? "initialised" : "not initialised")}");
        if (status.CountryCode.Length > 0) sb.Append(c, $", country {status.CountryCode}");
        sb.Append('\n').Append('\n');
        foreach (var p in status.Placements)
        {
            sb.Append(c, $"{p.Format} ({p.AdUnitId}){(p.Ready ? " - ready" : "")}\n");
            sb.Append(c, $"  loads {p.Loads}  fills {p.Fills}  failures {p.Failures}\n");
            sb.Append(c, $"  revenue ${p.Revenue:F4}\n");
        }
        // The network's own total, not a sum of the lines above, so it can differ from them in the
        // last digit through rounding. With no placements it still follows the heading.
        sb.Append(c, $"\nTotal revenue ${status.TotalRevenue:F4}");
        return sb.ToString();
    }
}
