/*
 * Follows the swipe hint through its animation and checks that the finger's rectangle and the
 * text's stay apart vertically. WindowRun.Frames drives the world and calls back between frames.
 * The callback only counts and records, and the asserts come after the run, so a failure lists the
 * overlapping frames together.
 */
using Sumway.Engine;
using Sumway.Engine.Ui;
using Sumway.Window.Tests.Rendering;
using Sumway.Window.Tests.Ui;
using Tesmo.HyperCasual;

namespace Sumway.Window.Tests.Game;

/// <summary>The swipe hint drawn with its real finger picture: the finger sweeps clear of the words.</summary>
[Collection("Window")]
public class SwipeHintWindowTests
{
    [WindowFact]
    public void The_swipe_hints_finger_stays_below_its_text_through_the_whole_sweep()
    {
        string data = Path.Combine(Path.GetTempPath(), "sumway-window-hint", Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { DataDirectory = data, Seed = 7 });
            world.Log.WriteToConsole = false;
            var game = Composition.Compose(world, new LaunchOptions(), Platform.Recording(), withSound: false, runOutput: TextWriter.Null);
            game.Manager.Interface.Loading.Skip();
            var hint = game.Manager.Interface.HowTo.Transform;
            var finger = hint.Find("Finger")!.GameObject.GetComponent<RectTransform>()!;
            var text = hint.Find("HowToText")!.GameObject.GetComponent<RectTransform>()!;
            var overlaps = new List<string>();
            int checks = 0;
            WindowRun.Frames(world, 160, 540, 960, new WindowSettings("Sumway swipe hint", 540, 960) { ReadPointer = false },
                beforeFrame: (_, frame) =>
                {
                    // The callback gets frames 1 to 159, as frame 160 is only grabbed; with the
                    // first four skipped, at most 155 are checked.
                    if (frame < 5 || !hint.GameObject.ActiveInHierarchy) return;
                    checks++;
                    var f = finger.ScreenRect;
                    var t = text.ScreenRect;
                    // The picture's transparent margin may touch the line; its drawn part (the inner 80%) may not.
                    float inset = f.Height * 0.1f;
                    // Only the vertical extent counts, and either order is apart. A finger
                    // spanning 0 to 100 has an inset of 10, so text starting at 90 is clear and
                    // text starting at 89 overlaps.
                    bool apart = f.Y + inset >= t.YMax || t.Y >= f.YMax - inset;
                    if (!apart) overlaps.Add($"frame {frame}: finger {f}, text {t}");
                });
            // Without this count a hint that never showed would pass with no overlaps.
            Assert.True(checks > 100, $"the hint showed for {checks} frames");
            Assert.Empty(overlaps);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
