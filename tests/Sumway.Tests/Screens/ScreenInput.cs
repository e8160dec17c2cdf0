using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Ui;

/// <summary>Pointer input the way a player gives it: a press on an element's centre, held a frame, then let go.</summary>
static class ScreenInput
{
    public static Vector2 CenterOf(Component element) =>
        (element as RectTransform ?? element.GetComponent<RectTransform>()!).ScreenRect.Center;

    public static void Click(World world, Component element) => TapAt(world, CenterOf(element));

    public static void TapAt(World world, Vector2 at, int heldFrames = 1)
    {
        world.Input.SetPointer(at, true);
        for (int i = 0; i < heldFrames; i++) world.RunFrame(1.0 / 60.0);
        world.Input.SetPointer(at, false);
        world.RunFrame(1.0 / 60.0);
    }

    /// <summary>The centre of a cell of the hidden command's 3 × 3 grid (1 bottom left … 9 top right).</summary>
    public static Vector2 Cell(World world, int digit)
    {
        int col = (digit - 1) % 3, row = (digit - 1) / 3;
        return new Vector2((col + 0.5f) * world.Screen.Width / 3f, (row + 0.5f) * world.Screen.Height / 3f);
    }

    public static void Frames(World world, int count)
    {
        for (int i = 0; i < count; i++) world.RunFrame(1.0 / 60.0);
    }
}
