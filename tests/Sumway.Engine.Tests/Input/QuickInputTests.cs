using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Input;
using Sumway.Engine.Tests.Ui;
using Sumway.Engine.Ui;

namespace Sumway.Engine.Tests.Input;

/// <summary>Presses and releases shorter than a frame: every one reaches the game, in order.</summary>
public class QuickInputTests
{
    /// <summary>Writes of one frame, "d" press and "u" release at the element's centre.</summary>
    [Theory]
    [InlineData("du", "down up click", false)]
    [InlineData("dudu", "down up click down up click", false)]
    [InlineData("dud", "down up click down", true)]
    public void Presses_and_releases_written_in_one_frame_are_routed_one_after_another(string writes, string events, bool heldAfter)
    {
        using var f = new UiFixture();
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(400, 400));
        var seen = new List<string>();
        f.World.Ui.AddObserver(new Observer(seen));
        f.Frame(new Vector2(540, 960), false);

        foreach (char c in writes)
            f.World.Input.SetPointer(new Vector2(540, 960), c != 'u');
        f.World.RunFrame(1 / 60.0);

        Assert.Equal(events, a.Joined);
        Assert.Equal(writes.Count(c => c == 'd'), seen.Count(s => s == "press"));
        var input = f.World.Input;
        Assert.True(input.PointerPressed && input.PointerReleased, "the frame saw the press and the release");
        Assert.Equal(heldAfter, input.PointerHeld);
    }

    /// <summary>Presses and lets go within one fixed step, as fixed-step code (the bot) may.</summary>
    sealed class StepClick : Component
    {
        protected internal override void FixedUpdate()
        {
            if (Clock.FixedStepCount != 3) return;
            World.Input.SetPointer(new Vector2(540, 960), true);
            World.Input.SetPointer(new Vector2(540, 960), false);
        }
    }

    [Fact]
    public void A_press_and_release_written_in_one_fixed_step_are_a_click_before_the_next_step()
    {
        using var f = new UiFixture();
        var a = f.Element(f.Canvas, "A", new Vector2(540, 960), new Vector2(400, 400));
        var click = a.GameObject.AddComponent<StepClickWatch>();
        f.World.CreateObject("Clicker").AddComponent<StepClick>();

        // Four steps in each frame: the click is routed after step 3, before step 4 of the same frame.
        while (f.World.Clock.FixedStepCount < 8) f.World.RunFrame(0.08);

        Assert.Equal("down up click", a.Joined);
        Assert.Equal(3, click.ClickedAfterStep);
    }

    sealed class StepClickWatch : Component, IPointerClickHandler
    {
        public long ClickedAfterStep = -1;
        public void OnPointerClick(PointerEventData e) => ClickedAfterStep = Clock.FixedStepCount;
    }

    /// <summary>
    /// Key presses queued before frames (one string per frame: a letter is a queued press of N, "h" holds it from then
    /// on, "r" lets it go), and what each frame showed: "D" down edge, "U" up edge, "H" held, "-" nothing.
    /// </summary>
    [Theory]
    [InlineData("n,,", "DU-")]
    [InlineData("nn,,,,", "DUDU-")]
    [InlineData("n,n,,", "DUDU")]
    [InlineData("nh,,r,", "DHU-")]
    [InlineData("h,n,r,,", "DHU--")]
    public void A_key_tapped_between_two_frames_is_down_for_a_frame_and_every_tap_counts(string frames, string expected)
    {
        using var world = new World();
        world.Log.WriteToConsole = false;
        var input = world.Input;
        var seen = "";
        foreach (var frame in frames.Split(','))
        {
            foreach (char c in frame)
                if (c == 'n') input.QueueKeyPress(Key.N);
                else input.SetKey(Key.N, c == 'h');
            world.RunFrame(1 / 60.0);
            seen += input.GetKeyDown(Key.N) ? "D" : input.GetKeyUp(Key.N) ? "U" : input.GetKey(Key.N) ? "H" : "-";
        }
        Assert.Equal(expected, seen);
    }

    sealed class Observer(List<string> seen) : IPointerObserver
    {
        public void OnPointerPressed(PointerEventData e) => seen.Add("press");
        public void OnPointerReleased(PointerEventData e) => seen.Add("release");
    }
}
