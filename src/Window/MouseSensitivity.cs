using Sumway.Engine;

namespace Sumway.Window;

/// <summary>
/// The mouse's sensitivity: a preference that scales the pointer's movement before the game's steering sees it
/// (default 1). Only the real mouse is scaled; the built-in player and the keys steer by their own figures.
/// </summary>
public static class MouseSensitivity
{
    public const string Preference = "Sumway.MouseSensitivity";
    public const float Default = 1f, Min = 0.1f, Max = 5f;

    /// <summary>The preference's value, or the default (logged once per world) when it is out of range or not a number.</summary>
    public static float Read(World world, ref bool reported)
    {
        float v = world.Preferences.GetFloat(Preference, Default);
        if (float.IsFinite(v) && v >= Min && v <= Max) return v;
        if (!reported) world.Log.Error($"MouseSensitivity: {v} under {Preference} is not between {Min} and {Max}; {Default} is used");
        reported = true;
        return Default;
    }
}
