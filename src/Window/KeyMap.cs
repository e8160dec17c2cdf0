/*
 * Pairs the game's keys with raylib's in one table, built once at class initialization; callers
 * can walk the table or look up a raylib key in the dictionary made from it.
 */
using Raylib_cs;
using Sumway.Engine.Input;

namespace Sumway.Window;

/// <summary>The game's keys and the raylib keys they are read from.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above ByRaylib: static initializers run in textual order, and the dictionary is
    /// made from this array.
    /// </summary>
    public static readonly (Key key, KeyboardKey raylib)[] All = Build();
    /// <summary>
    /// A raylib key listed twice in Build would make ToDictionary throw and the class fail to
    /// initialize.
    /// </summary>
    static readonly Dictionary<KeyboardKey, Key> ByRaylib = All.ToDictionary(p => p.raylib, p => p.key);

    /// <summary>The game's key for a raylib key; false for keys the game does not read.</summary>
    public static bool TryGetGameKey(KeyboardKey raylib, out Key key) => ByRaylib.TryGetValue(raylib, out key);


    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // Needs both enums to number their letters without gaps: i = 2 pairs Key.A + 2 with
        // KeyboardKey.C.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
