/*
 * Pops flying texts in a headless world, runs it at 60 frames a second and checks scale, place,
 * opacity and removal against the texts' durations. One test follows a single text from its pop to
 * its end. The other clones an inactive template, then shows that the clone alone plays and goes,
 * leaving the template for further use.
 */
using System.Numerics;
using Sumway.Engine;

public class FlyingTextTests
{
    [Fact]
    public void A_popped_text_scales_slides_and_fades_in_then_is_gone_after_its_durations()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var text = FlyingText.Create(w, "Flying", null, 0.8f, Color.White, "sub").SetText("120");
        text.PopAndDestroy();
        Assert.Equal(new Vector3(0.3f), text._root.LocalScale);

        // Rounds to whole frames, so 0.15 s is 9 frames; a bare cast could drop one when the
        // product lands just below a whole number.
        void Frames(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++) w.RunFrame(1.0 / 60.0);
        }

        Frames(0.15);
        Assert.InRange(text._text.Color.A, 0.2f, 0.95f);
        Assert.Equal(text._text.Color.A, text._subText!.Color.A);
        // Now at 0.4 s, past the 0.3 s entrance, so the end values must be met exactly.
        Frames(0.25);
        Assert.Equal(1f, text._text.Color.A);
        Assert.Equal(Vector3.One, text._root.LocalScale);
        Assert.Equal(2f, text._root.LocalPosition.Y, 4);
        Assert.Equal("120", text.Text);

        Frames(1.4);                    // 1.8 s: still waiting
        Assert.False(text.IsDestroyed);
        Assert.Equal(1f, text._text.Color.A);
        Frames(0.1);                    // 1.9 s: faded out and removed (0.3 + 1.5 + 0.05)
        Assert.True(text.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_copy_is_placed_like_its_template_and_keeps_its_timing()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var parent = w.CreateObject("Parent");
        var template = FlyingText.Create(w, "Template", parent.Transform, 0.6f, new Color(1f, 0.8f, 0.2f), "+");
        template.Transform.LocalPosition = new Vector3(0.5f, 1f, 0f);
        template._waitDuration = 0.2f;
        template.GameObject.SetActive(false);

        var copy = template.CloneUnder(parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.True(copy.GameObject.ActiveSelf);
        Assert.Equal(new Color(1f, 0.8f, 0.2f), copy._text.Color);
        copy.SetText("7").PopAndDestroy();
        // 40 frames are 0.67 s: enough for 0.3 + 0.2 + 0.05 s, but not if the clone had kept the
        // usual 1.5 s wait.
        for (int i = 0; i < 40; i++) w.RunFrame(1.0 / 60.0);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(template.GameObject.IsDestroyed);
    }
}
