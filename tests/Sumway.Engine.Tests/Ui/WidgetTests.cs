/*
 * Tests buttons and toggles by driving the pointer of a headless UI fixture. The widgets are
 * expected at the middle of the 1080 × 1920 screen, so the tests press at (540, 960) and then
 * compare event counts, drawn colours and the checkmark.
 */
using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

namespace Sumway.Engine.Tests.Ui;

public class WidgetTests
{
    public enum Block { None, ButtonNotInteractable, GroupNotInteractable, ButtonDisabled }

    [Theory]
    [InlineData(Block.None, 1)]
    [InlineData(Block.ButtonNotInteractable, 0)]
    [InlineData(Block.GroupNotInteractable, 0)]
    [InlineData(Block.ButtonDisabled, 0)]
    public void A_button_clicks_only_while_usable(Block block, int expectedClicks)
    {
        using var f = new UiFixture();
        var group = UiBuilder.Group(f.Canvas, "Group");
        var button = UiBuilder.Button(group, "Button", new Vector2(300, 150), Color.White, "Go");
        int clicks = 0;
        button.OnClick += () => clicks++;
        switch (block)
        {
            case Block.ButtonNotInteractable: button.Interactable = false; break;
            case Block.GroupNotInteractable: group.Interactable = false; break;
            case Block.ButtonDisabled: button.Enabled = false; break;
        }

        f.Tap(new Vector2(540, 960));
        // Clicks a second time from code, without the pointer, so both routes must obey the same
        // block.
        button.Click();

        // A usable button counts the tap and the direct call, 1 * 2 = 2; a blocked one stays at 0.
        Assert.Equal(expectedClicks * 2, clicks);
        if (block is Block.ButtonNotInteractable or Block.GroupNotInteractable)
            Assert.Equal(button.DisabledColor, button.TargetGraphic!.DrawColor);
    }

    [Fact]
    public void A_pressed_button_tints_its_graphic_until_release()
    {
        using var f = new UiFixture();
        var button = UiBuilder.Button(f.Canvas, "Button", new Vector2(300, 150), new Color(1f, 0.5f, 0f));
        var img = (Image)button.TargetGraphic!;

        f.Frame(new Vector2(540, 960), true);
        // The pressed tint multiplies the button's own colour: 0.78 × (1, 0.5, 0) gives (0.78,
        // 0.39, 0).
        Assert.Equal(new Color(0.78f, 0.39f, 0f), img.DrawColor);
        f.Frame(new Vector2(540, 960), false);
        Assert.Equal(new Color(1f, 0.5f, 0f), img.DrawColor);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_quiet_sets_do_not_notify()
    {
        using var f = new UiFixture();
        var toggle = UiBuilder.Toggle(f.Canvas, "Sound", new Vector2(200, 200), null, null, isOn: true);
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;

        f.Tap(new Vector2(540, 960));
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Checkmark!.Enabled);

        // The quiet set still has to update the checkmark; only the event is left out.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.Checkmark.Enabled);
        toggle.IsOn = true; // no change, no event

        // Only the tap is recorded. The quiet set adds nothing, and setting true on a toggle that
        // is already true adds nothing either.
        Assert.Equal(new[] { false }, changes);
    }
}
