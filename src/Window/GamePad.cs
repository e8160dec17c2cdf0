using System.Numerics;
using Raylib_cs;
using Sumway.Engine.Input;

namespace Sumway.Window;

/// <summary>
/// The first game pad connected, read every frame (so one plugged in while the game runs is picked up): its buttons
/// become the game's pad keys, its left stick the input's stick.
/// </summary>
internal static class GamePad
{
    const int Slots = 4;

    static readonly (Key key, GamepadButton button)[] Buttons =
    [
        (Key.PadSouth, GamepadButton.RightFaceDown), (Key.PadEast, GamepadButton.RightFaceRight),
        (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
    ];

    public static void Read(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < Slots && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        foreach (var (key, button) in Buttons) input.SetKey(key, pad >= 0 && Raylib.IsGamepadButtonDown(pad, button));
        if (pad < 0)
        {
            input.SetPad(false, Vector2.Zero);
            return;
        }
        // Raylib's y axis points down; the game's stick points up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        input.SetPad(true, stick);
    }
}
