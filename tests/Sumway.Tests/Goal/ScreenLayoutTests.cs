using Sumway.Engine;
using Sumway.Engine.Rendering;

/// <summary>
/// A five-digit level played by the bot at both screen sizes, with a reward offer after it: at the goal every money
/// label lies whole inside the safe area, clear of the body, of the other labels, of every text in view and of the
/// count of broken panels; in the bar's or the wheel's offer the number (multiplied, on the bar) stays inside the
/// screen and above the claim button, and no bubble covers its digits.
/// </summary>
public class ScreenLayoutTests
{
    static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    [Theory]
    [InlineData(540, 960, "Bar")]
    [InlineData(1080, 1920, "Bar")]
    [InlineData(540, 960, "Loulette")]
    [InlineData(1080, 1920, "Loulette")]
    public void At_a_five_digit_goal_and_its_reward_offer_no_text_covers_another_or_the_body(int width, int height, string offer)
    {
        using var g = new GameHarness([], autoplay: true, seed: 1, assetDir: Assets,
            ab: [new("Reward5x", offer), new("SimpleResultType", "Off")], options: o => o with { StartLevel = 55 });
        g.World.Screen.Set(width, height, 96f);
        var labels = g.World.Scene.FindObjectOfType<GoalLabels>()!;
        var counter = g.World.Scene.FindObjectOfType<SmashCounter>(true)!;
        var safe = g.World.Screen.SafeArea;
        var seen = new HashSet<FlyingText>();
        int labelFrames = 0, previewFrames = 0, bubbleFrames = 0, widestPreview = 0;
        Assert.True(g.FramesUntil(() => g.Manager.CurrentState == Manager.State.Prepared, 600));
        int level = g.Manager.LevelIndex;

        for (int frame = 0; frame < 60 * 120 && g.Manager.LevelIndex == level; frame++)
        {
            g.Frames(1);
            var camera = Camera.Main(g.World)!;
            var player = g.Player;
            var body = ScreenTextBox.OfBody(camera, player);
            if (player.CurrentState is Player.State.Goal or Player.State.Stop)
            {
                Assert.True(player.CurrentNumber >= 10000, $"{player.CurrentNumber} at the goal");
                var shown = labels.Boxes.Where(b => b.Label._text.Color.A > 0f).ToList();
                var others = g.World.Rendering.Texts.Where(t => t.GetComponentInParent<FlyingText>() == null)
                    .Select(t => ScreenTextBox.Of(camera, t)).OfType<Rect>().ToList();
                foreach (var (label, box) in shown)
                {
                    seen.Add(label);
                    labelFrames++;
                    string what = $"\"{label.Text}\" at {box} (frame {g.World.Clock.FrameCount})";
                    Assert.True(ScreenTextBox.Inside(box, safe), what + " leaves the safe area");
                    Assert.True(ScreenTextBox.Inside(box, labels.Region), what + " leaves its region under the count");
                    Assert.False(ScreenTextBox.Intersects(box, counter.ScreenBox), what + " covers the count of panels");
                    if (body is { } b) Assert.False(ScreenTextBox.Intersects(box, b), what + $" covers the body at {b}");
                    foreach (var (other, otherBox) in shown)
                        if (other != label) Assert.False(ScreenTextBox.Intersects(box, otherBox), what + $" covers \"{other.Text}\"");
                    foreach (var o in others) Assert.False(ScreenTextBox.Intersects(box, o), what + $" covers a text at {o}");
                }
            }
            var control = g.Manager.RewardControl;
            if (control.GameObject.ActiveInHierarchy && !control.OfferAnswered && body is { } digits && player.CurrentNumber > 0)
            {
                previewFrames++;
                widestPreview = Math.Max(widestPreview, player.CurrentNumber);
                string what = $"{player.CurrentNumber} at {digits} (frame {frame})";
                Assert.True(digits.X >= 0f && digits.XMax <= width, what + " runs off the screen");
                var claim = control.claimButton.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect;
                Assert.True(digits.Y >= claim.YMax, what + $" runs under the claim button at {claim}");
                foreach (var r in player.rewardBubble.GetComponentsInChildren<MeshRenderer>())
                {
                    if (!r.GameObject.ActiveInHierarchy) continue;
                    bubbleFrames++;
                    var bubble = Project(camera, r.WorldBounds);
                    Assert.False(ScreenTextBox.Intersects(bubble, digits), what + $" is covered by the bubble at {bubble}");
                }
            }
        }
        Assert.NotEqual(level, g.Manager.LevelIndex);
        Assert.True(seen.Count >= 5 && labelFrames >= 60, $"{seen.Count} labels over {labelFrames} frames");
        Assert.True(previewFrames >= 30 && bubbleFrames >= 30, $"{previewFrames} offer frames, {bubbleFrames} with a bubble");
        // The bar shows the number multiplied while it sweeps: five digits times five make six.
        if (offer == "Bar") Assert.True(widestPreview >= 100000, $"the widest preview {widestPreview}");
    }

    /// <summary>The drawn box round a bubble's sphere (its silhouette, not its corners').</summary>
    static Rect Project(Camera camera, Bounds b)
    {
        var c = ScreenTextBox.Drawn(camera, b.Center);
        float r = b.Extents.X / camera.WorldUnitsPerPixel(c.Z);
        return new Rect(c.X - r, c.Y - r, 2f * r, 2f * r);
    }
}
