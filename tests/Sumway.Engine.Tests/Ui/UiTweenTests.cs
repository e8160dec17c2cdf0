/*
 * Checks the tween helpers for colour, alpha and position on a headless UI fixture. Each test
 * starts tweens, steps the world at a fixed 60 frames per second through Run, then reads the
 * element or the tween handle.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Tweening;
using Sumway.Engine.Ui;

namespace Sumway.Engine.Tests.Ui;

public class UiTweenTests
{
    static void Run(UiFixture f, float seconds)
    {
        // Whole frames only: 0.25 s gives 15 and 0.35 s gives 21.
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++) f.World.RunFrame(1 / 60.0);
    }

    [Fact]
    public void Fades_and_moves_reach_their_ends_and_touch_only_their_own_channel()
    {
        using var f = new UiFixture();
        var img = UiBuilder.Image(f.Canvas, "Img", new Vector2(100, 100), new Color(0.2f, 0.4f, 0.6f, 1f));
        var group = UiBuilder.Group(f.Canvas, "Group");
        var rect = img.RectTransform!;
        rect.AnchoredPosition = new Vector2(10, 20);

        img.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0.25f, 0.5f).SetEase(Ease.Linear);
        rect.TweenAnchorPosX(-300f, 0.5f).SetEase(Ease.Linear);
        Run(f, 0.25f);
        // After 15 of 30 linear frames alpha is near 0.5; the range absorbs a frame of offset.
        Assert.InRange(img.Color.A, 0.4f, 0.6f);
        Run(f, 0.35f);

        // At 0.6 s all three 0.5 s tweens are over. Red, green, blue and the Y of 20 must be
        // unchanged.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), img.Color);
        Assert.Equal(0.25f, group.Alpha, 4);
        Assert.Equal(new Vector2(-300, 20), rect.AnchoredPosition);
    }

    [Fact]
    public void A_tween_of_a_destroyed_element_stops_without_errors()
    {
        using var f = new UiFixture();
        var img = UiBuilder.Image(f.Canvas, "Img", new Vector2(100, 100), Color.White);
        var errors = 0;
        f.World.Log.MessageReceived += (_, _, t) => { if (t >= LogType.Error) errors++; };
        var tween = img.TweenColor(Color.Red, 1f);
        Run(f, 0.2f);
        f.World.Destroy(img.GameObject);
        // Runs past the tween's 1 s length, so a late write to the destroyed image would have been
        // logged.
        Run(f, 1.2f);
        Assert.False(tween.IsActive);
        Assert.Equal(0, errors);
    }
}
