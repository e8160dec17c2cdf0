/*
 * Checks the mouse scale from two ends: which stored preference is accepted as the scale, and what
 * a scale does to the pointer's drag. Both tests drive a world directly, without opening a window.
 */
using System.Numerics;
using Sumway.Engine;

namespace Sumway.Window.Tests.Host;

public class MouseSensitivityTests
{
    [Theory]
    [InlineData(null, 1f, false)]
    [InlineData(2.5f, 2.5f, false)]
    [InlineData(0.1f, 0.1f, false)]
    [InlineData(0f, 1f, true)]
    [InlineData(50f, 1f, true)]
    [InlineData(float.NaN, 1f, true)]
    public void The_preference_scales_the_mouse_a_value_out_of_range_is_reported_once_and_the_default_used(float? stored, float expected, bool reported)
    {
        using var world = new World(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "sumway-tests", Guid.NewGuid().ToString("N")) });
        world.Log.WriteToConsole = false;
        var errors = new List<string>();
        world.Log.MessageReceived += (m, _, t) => { if (t >= LogType.Error) errors.Add(m); };
        if (stored is { } v) world.Preferences.SetFloat(MouseSensitivity.Preference, v);
        bool once = false;
        Assert.Equal(expected, MouseSensitivity.Read(world, ref once));
        // This read shares the flag with the first, so a bad value such as 50 must give 1 twice
        // but log one error.
        Assert.Equal(expected, MouseSensitivity.Read(world, ref once));
        Assert.Equal(reported ? 1 : 0, errors.Count);
    }

    [Fact]
    public void The_scale_moves_the_pointers_drag_but_not_where_it_points()
    {
        using var world = new World();
        world.Input.PointerDeltaScale = 2f;
        world.Input.SetPointer(new Vector2(100f, 100f), true);
        // Makes (100, 100) the previous position, so the next move of 10 px becomes a drag of 20.
        world.RunFrame(1 / 60.0);
        world.Input.SetPointer(new Vector2(110f, 100f), true);
        world.RunFrame(1 / 60.0);
        Assert.Equal(new Vector2(110f, 100f), world.Input.PointerPosition);
        Assert.Equal(new Vector2(20f, 0f), world.Input.PointerDelta);
    }
}
