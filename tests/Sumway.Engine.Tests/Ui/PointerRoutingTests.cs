/*
 * Tests how pointer input becomes events on interface elements: which element takes a press, when
 * a move counts as a drag, when a release is a click, and who else is told. UiFixture supplies a
 * world with a canvas and drives the pointer through Tap, Gesture or single Frame calls. Elements
 * made by the fixture record the events they receive, and Joined gives them in order as one
 * string, so an assertion checks both what arrived and its sequence. Small components and
 * observers stand in for game code that moves the pointer, hides elements or listens.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Sumway.Engine.Tests.Ui;

public class PointerRoutingTests
{
    [Fact]
    public void Press_drag_release_reach_the_pressed_element_in_order_with_deltas()
    {
        using var f = new UiFixture();
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(400, 400));

        f.Gesture(new Vector2(500, 900), new Vector2(580, 900), steps: 4);

        // The first 20 px step passes the 10 px threshold: begin, then drags for each move.
        Assert.Equal("down begin drag drag drag drag up click end", a.Joined);
        // The first delta is a full 20 px as well: the 10 px used up by the threshold aren't taken
        // off the drag.
        Assert.All(a.DragDeltas, d => Assert.Equal(new Vector2(20, 0), d));
    }

    /// <summary>Presses in its first fixed step and moves the pointer 20 px right in every one after.</summary>
    sealed class StepPointer : Component
    {
        /// <summary>
        /// Where the next step puts the pointer: x is 300 in the first step, 320 in the second and
        /// 300 + 20(n - 1) in step n.
        /// </summary>
        Vector2 _at = new(300, 900);

        protected internal override void FixedUpdate()
        {
            // The position is written before it advances, so the press itself lands at 300.
            World.Input.SetPointer(_at, true);
            _at += new Vector2(20, 0);
        }
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 20.0)]
    [InlineData(1 / 4.0)]
    public void A_pointer_written_in_a_fixed_step_reaches_the_interface_before_the_next_step_at_any_frame_rate(double frame)
    {
        using var f = new UiFixture();
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(1080, 1920));
        f.World.CreateObject("Driver").AddComponent<StepPointer>();

        while (f.World.Clock.FixedStepCount < 20) f.World.RunFrame(frame);

        // Pressed before step 2, then one 20 px drag before every step from the third on, however the frames fall.
        var steps = a.DragSteps.Where(s => s < 20).ToArray();
        // The numbers are counts of steps already done: the drag before the third step carries 2,
        // and 2 to 19 makes 18 values. A long frame can run past 20 steps, so later drags are
        // filtered out to give the same list at each frame rate.
        Assert.Equal(Enumerable.Range(2, 18).Select(i => (long)i), steps);
        Assert.All(a.DragDeltas.Take(steps.Length), d => Assert.Equal(new Vector2(20, 0), d));
        Assert.StartsWith("down begin drag drag", a.Joined);
    }

    /// <summary>
    /// The canvas is laid out for 1080 x 1920. At half that size ten reference pixels are 5 window
    /// pixels, so 4 is a tap and 6 a drag; at double size they are 20, so 18 is still a tap. A
    /// threshold in raw window pixels would fail the last two cases.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8f, false)]
    [InlineData(1080, 1920, 12f, true)]
    [InlineData(540, 960, 4f, false)]
    [InlineData(540, 960, 6f, true)]
    [InlineData(2160, 3840, 18f, false)]
    public void The_drag_threshold_is_ten_reference_pixels_of_the_canvas_at_every_window_size(int width, int height, float move, bool drags)
    {
        using var f = new UiFixture(width, height);
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(1080, 1920));
        var from = new Vector2(width / 2f, height / 2f);

        f.Gesture(from, from + new Vector2(move, 0), steps: 1);

        Assert.Equal(drags ? "down begin drag up click end" : "down up click", a.Joined);
    }

    [Fact]
    public void Small_moves_below_the_threshold_are_a_tap_not_a_drag()
    {
        using var f = new UiFixture();
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(400, 400));

        // Three moves of 3 px add up to 9, still under the threshold of 10.
        f.Gesture(new Vector2(500, 900), new Vector2(509, 900), steps: 3);

        Assert.Equal("down up click", a.Joined);
    }

    [Theory]
    [InlineData(0, 5, "B")] // higher sorting order wins though created first
    [InlineData(5, 0, "A")]
    [InlineData(3, 3, "B")] // equal orders: the later canvas is on top
    public void The_canvas_with_the_highest_sorting_order_takes_the_press(int orderA, int orderB, string winner)
    {
        using var f = new UiFixture();
        var canvasA = UiBuilder.Canvas(f.World, "CanvasA", orderA);
        var canvasB = UiBuilder.Canvas(f.World, "CanvasB", orderB);
        var a = f.Element(canvasA, "A", new Vector2(540, 960), new Vector2(400, 400));
        var b = f.Element(canvasB, "B", new Vector2(540, 960), new Vector2(400, 400));

        f.Tap(new Vector2(540, 960));

        // The loser must stay empty: a press goes to one canvas and isn't shared with the one
        // beneath.
        Assert.Equal(winner == "A" ? "down up click" : "", a.Joined);
        Assert.Equal(winner == "B" ? "down up click" : "", b.Joined);

        // Raising the loser's order later puts it on top at once.
        var loser = winner == "A" ? canvasB : canvasA;
        var loserElement = winner == "A" ? b : a;
        // The loser has recorded nothing so far, so its whole record after this tap comes from the
        // new order.
        loser.SortingOrder = 100;
        f.Tap(new Vector2(540, 960));
        Assert.Equal("down up click", loserElement.Joined);
    }

    [Fact]
    public void Within_a_canvas_the_last_drawn_sibling_and_children_over_parents_win()
    {
        using var f = new UiFixture();
        var first = f.Element(f.Canvas, "First", new Vector2(540, 960), new Vector2(400, 400));
        var second = f.Element(f.Canvas, "Second", new Vector2(540, 960), new Vector2(400, 400));
        // Centred on the parent's corner at (340, 760), the child covers about 290 to 390 across
        // and 710 to 810 up, so the first tap in the middle misses it.
        var child = f.Element(first, "ChildOfFirst", new Vector2(0, 0), new Vector2(100, 100));

        f.Tap(new Vector2(540, 960));
        Assert.Equal("down up click", second.Joined);
        Assert.Empty(first.Events);
        Assert.Empty(child.Events);

        // Second covers the same rectangle as First, corner included, and would take the next tap
        // if it stayed active.
        second.GameObject.SetActive(false);
        // The child sits at the parent's bottom-left corner (its anchors are the parent's bottom left).
        f.Tap(new Vector2(340, 760));
        Assert.Equal("down up click", child.Joined);
        Assert.Empty(first.Events);
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_goes_to_the_first_handler_up_the_chain()
    {
        using var f = new UiFixture();
        var button = UiBuilder.Button(f.Canvas, "Button", new Vector2(400, 200), Color.White, caption: "OK");
        int clicks = 0;
        button.OnClick += () => clicks++;
        var icon = UiBuilder.Image(button, "Icon", new Vector2(100, 100), Color.White); // a raycast target with no handler

        f.Tap(new Vector2(540, 960));

        Assert.Equal(1, clicks);
        // The object under the pointer is the icon that was hit, not the button that handled the
        // click.
        Assert.Same(icon.GameObject, f.World.Ui.PointerOverObject);
    }

    /// <summary>
    /// Ways to take an element out of the pointer's path, each acting at a different level: the
    /// object, its parent, its graphic, the group or the whole canvas.
    /// </summary>
    public enum Hidden { Inactive, InactiveParent, GraphicDisabled, NotRaycastTarget, GroupNotBlocking, CanvasDisabled }

    [Theory]
    [InlineData(Hidden.Inactive)]
    [InlineData(Hidden.InactiveParent)]
    [InlineData(Hidden.GraphicDisabled)]
    [InlineData(Hidden.NotRaycastTarget)]
    [InlineData(Hidden.GroupNotBlocking)]
    [InlineData(Hidden.CanvasDisabled)]
    public void Hidden_or_non_blocking_elements_let_the_press_through_to_the_surface(Hidden how)
    {
        using var f = new UiFixture();
        var surface = UiBuilder.Surface(f.Canvas, "Surface").GameObject.AddComponent<Recorder>();
        // Order 10 puts the overlay above the surface, so without the change made in the switch
        // the top element would take the tap.
        var overlay = UiBuilder.Canvas(f.World, "Overlay", 10);
        var holder = UiBuilder.Group(overlay, "Holder");
        var top = f.Element(holder, "Top", new Vector2(540, 960), new Vector2(400, 400));
        switch (how)
        {
            case Hidden.Inactive: top.GameObject.SetActive(false); break;
            case Hidden.InactiveParent: holder.GameObject.SetActive(false); break;
            case Hidden.GraphicDisabled: top.GetComponent<Image>()!.Enabled = false; break;
            case Hidden.NotRaycastTarget: top.GetComponent<Image>()!.RaycastTarget = false; break;
            case Hidden.GroupNotBlocking: holder.BlocksRaycasts = false; break;
            case Hidden.CanvasDisabled: overlay.Enabled = false; break;
        }

        f.Tap(new Vector2(540, 960));

        Assert.Empty(top.Events);
        Assert.Equal("down up click", surface.Joined);
    }

    /// <summary>Presses once in its frame callback, as the built-in player does, and hides what it pressed on in the same frame.</summary>
    sealed class PressThenHide : Component
    {
        /// <summary>
        /// Required at construction, so the target is known before the component's first Update.
        /// </summary>
        public required GameObject Pressed { get; init; }
        public bool Hide { get; init; } = true;
        public int Frame { get; private set; }

        protected internal override void Update()
        {
            Frame++;
            // The press is made before the hiding below, so the button is still active at that
            // moment. The release waits until frame 4, which leaves one whole frame with the
            // pointer held.
            if (Frame == 2) World.Input.SetPointer(new Vector2(540, 960), true);
            if (Frame == 2 && Hide) Pressed.SetActive(false);
            if (Frame == 4) World.Input.SetPointer(new Vector2(540, 960), false);
        }
    }

    [Theory]
    [InlineData(true, "", "")]
    [InlineData(false, "down up click", "")]
    public void A_press_goes_to_what_was_under_it_when_made_and_is_dropped_when_that_has_closed_since(bool hide, string top, string under)
    {
        using var f = new UiFixture();
        var surface = UiBuilder.Surface(f.Canvas, "Surface").GameObject.AddComponent<Recorder>();
        var overlay = UiBuilder.Canvas(f.World, "Overlay", 10);
        var button = f.Element(overlay, "Top", new Vector2(540, 960), new Vector2(400, 400));
        f.World.CreateObject("Player").AddComponent(new PressThenHide { Pressed = button.GameObject, Hide = hide });

        // Six frames run past the release in frame 4, so late events would show up too.
        for (int i = 0; i < 6; i++) f.World.RunFrame(1 / 60.0);

        // The press was meant for the button on screen: with the button gone it reaches nothing under it.
        Assert.Equal(top, button.Joined);
        Assert.Equal(under, surface.Joined);
    }

    [Fact]
    public void A_press_outside_every_element_reaches_the_full_screen_surface()
    {
        // The window is half the reference size, so the button centred at (540, 1800) lies around
        // (270, 900) in window pixels, far from the gesture along the bottom edge.
        using var f = new UiFixture(540, 960);
        var surface = UiBuilder.Surface(f.Canvas, "MainButton").GameObject.AddComponent<Recorder>();
        f.Element(f.Canvas, "Button", new Vector2(540, 1800), new Vector2(300, 100));

        f.Gesture(new Vector2(10, 10), new Vector2(200, 10));

        // Only the start and the end are checked, so the number of drags between them is left
        // open.
        Assert.StartsWith("down begin drag", surface.Joined);
        Assert.EndsWith("end", surface.Joined);
        Assert.True(f.World.Ui.IsPointerOverUi);
    }

    [Fact]
    public void Nothing_under_the_pointer_means_no_events_and_not_over_the_interface()
    {
        using var f = new UiFixture();
        // The element covers 50 to 150 on both axes, well away from the tap.
        var a = f.Element(f.Canvas, "A", new Vector2(100, 100), new Vector2(100, 100));
        f.Tap(new Vector2(900, 1500));
        Assert.Empty(a.Events);
        Assert.False(f.World.Ui.IsPointerOverUi);
        Assert.Null(f.World.Ui.CurrentGesture);
    }

    /// <summary>
    /// Pressed spans 440 to 640 across and Other 200 to 400, both at height 960. Releasing at 300
    /// is therefore over Other, and 545 is only 5 px from the press. The pressed element hears "up"
    /// wherever the release happens; only the click depends on the place.
    /// </summary>
    [Theory]
    [InlineData(300, 960, "down up")]            // released over another element: no click for either
    [InlineData(900, 300, "down up")]            // released over nothing
    [InlineData(545, 960, "down up click")]      // released over the pressed element
    public void Click_only_when_released_over_the_pressed_element(float releaseX, float releaseY, string expected)
    {
        using var f = new UiFixture();
        var pressed = UiBuilder.Image(f.Canvas, "Pressed", new Vector2(200, 200), Color.White)
            .Place(Anchor.BottomLeft, new Vector2(540, 960), Anchor.Center).GameObject.AddComponent<ClickOnly>();
        var other = UiBuilder.Image(f.Canvas, "Other", new Vector2(200, 200), Color.White)
            .Place(Anchor.BottomLeft, new Vector2(300, 960), Anchor.Center).GameObject.AddComponent<ClickOnly>();

        f.Gesture(new Vector2(540, 960), new Vector2(releaseX, releaseY));

        Assert.Equal(expected, pressed.Joined);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_pressed_button_without_a_click()
    {
        using var f = new UiFixture();
        var surface = UiBuilder.Surface(f.Canvas, "Surface");
        var dragger = surface.GameObject.AddComponent<Recorder>();
        var button = UiBuilder.Button(surface, "Button", new Vector2(300, 300), Color.White);
        int clicks = 0, downs = 0;
        button.OnClick += () => clicks++;
        button.OnPointerDown += _ => downs++;

        // The release at 600 is still over the button, which spans 390 to 690, so it is the drag
        // going to the parent that cancels the click. An element that handles its own drag does
        // get its click, as the first test shows.
        f.Gesture(new Vector2(540, 960), new Vector2(600, 960));

        Assert.Equal(1, downs);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        // There is no "down" here: the press went to the button, and the surface joins in only
        // when the drag begins.
        Assert.Equal("begin drag drag drag drag end", dragger.Joined);
    }

    [Fact]
    public void Observers_see_every_press_and_release_without_claiming_them()
    {
        using var f = new UiFixture();
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(200, 200));
        var seen = new List<string>();
        f.World.Ui.AddObserver(new Observer(seen));

        f.Tap(new Vector2(540, 960));   // on the element
        // With no element hit, observers are still told of both the press and the release.
        f.Tap(new Vector2(50, 50));     // on nothing

        Assert.Equal("down up click", a.Joined);
        Assert.Equal(new[] { "press 540,960", "release 540,960", "press 50,50", "release 50,50" }, seen);
    }

    [Fact]
    public void An_element_hidden_mid_drag_gets_nothing_more_and_the_next_gesture_starts_clean()
    {
        using var f = new UiFixture();
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(400, 400));
        var b = f.Element(f.Canvas, "B", new Vector2(540, 300), new Vector2(200, 200));

        f.Frame(new Vector2(540, 960), true);
        // A move of 20 px starts the drag, so the element is hidden while it owns a running
        // gesture.
        f.Frame(new Vector2(560, 960), true);
        a.GameObject.SetActive(false);
        f.Frame(new Vector2(580, 960), true);
        f.Frame(new Vector2(580, 960), false);
        f.Tap(new Vector2(540, 300));

        // Not even "up" or "end" arrives after the hiding, so an element can't count on them to
        // tidy up its drag state.
        Assert.Equal("down begin drag", a.Joined);
        Assert.Equal("down up click", b.Joined);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_routing_goes_on()
    {
        using var f = new UiFixture();
        var button = UiBuilder.Button(f.Canvas, "Button", new Vector2(300, 300), Color.White);
        button.OnClick += () => throw new InvalidOperationException("boom");
        var errors = new List<string>();
        // A handler's exception reaches the log as LogType.Exception instead of escaping from the
        // frame.
        f.World.Log.MessageReceived += (m, _, t) => { if (t == LogType.Exception) errors.Add(m); };
        var b = f.Element(f.Canvas, "B", new Vector2(100, 100), new Vector2(100, 100));

        f.Tap(new Vector2(540, 960));
        // The second tap shows that the failed click left no gesture behind to block later
        // presses.
        f.Tap(new Vector2(100, 100));

        Assert.Contains(errors, e => e.Contains("boom"));
        Assert.Equal("down up click", b.Joined);
    }

    [Fact]
    public void A_removed_or_destroyed_observer_hears_nothing_more()
    {
        using var f = new UiFixture();
        var seen = new List<string>();
        var plain = new Observer(seen);
        var host = new GameObject(f.World, "Cursor");
        var component = host.AddComponent(new ObserverComponent(seen));
        f.World.Ui.AddObserver(plain);
        f.World.Ui.AddObserver(component);
        f.World.Ui.AddObserver(plain); // twice is once

        f.Tap(new Vector2(1, 1));
        // Two observers with a press and a release each make 4; counting the repeated registration
        // would make 6.
        Assert.Equal(4, seen.Count);
        // One removal is enough although the observer was added twice.
        f.World.Ui.RemoveObserver(plain);
        // Destroying the object is all it takes for its component to stop hearing; no
        // RemoveObserver call is made for it.
        f.World.DestroyImmediate(host);
        f.Tap(new Vector2(1, 1));
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// An observer whose life is tied to a game object, unlike Observer below, which has to be
    /// removed by hand.
    /// </summary>
    sealed class ObserverComponent(List<string> seen) : Component, IPointerObserver
    {
        public void OnPointerPressed(PointerEventData e) => seen.Add("component press");
        public void OnPointerReleased(PointerEventData e) => seen.Add("component release");
    }

    sealed class Observer(List<string> seen) : IPointerObserver
    {
        /// <summary>
        /// Whole coordinates print without decimals, which gives strings such as "press 540,960"
        /// for the exact comparison.
        /// </summary>
        public void OnPointerPressed(PointerEventData e) => seen.Add($"press {e.Position.X},{e.Position.Y}");
        public void OnPointerReleased(PointerEventData e) => seen.Add($"release {e.Position.X},{e.Position.Y}");
    }
}
