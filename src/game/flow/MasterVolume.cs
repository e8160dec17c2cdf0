using Sumway.Engine;

/// <summary>
/// The master volume slider's setting: its position (0 to 1, default 1) is kept in the preferences and heard as
/// decibels on a curve that sounds even, 40 × log10(position) (the sound's power follows the slider's square, so
/// each step sounds alike: half way is −12 dB). Its floor, <see cref="FloorDb"/>, stays far above the sound
/// manager's silence line, so that music asked for at the lowest setting still starts and is heard once raised.
/// </summary>
public static class MasterVolume
{
    public const string Preference = "Sumway.MasterVolume";
    public const float FloorDb = -50f;

    public static float ToDecibels(float position) =>
        position <= 0f || !float.IsFinite(position) ? FloorDb : Math.Max(FloorDb, 40f * MathF.Log10(Math.Min(1f, position)));

    /// <summary>The stored position, or 1 (logged) when it is not a number from 0 to 1.</summary>
    public static float Read(World world)
    {
        float p = world.Preferences.GetFloat(Preference, 1f);
        if (float.IsFinite(p) && p is >= 0f and <= 1f) return p;
        world.Log.Error($"MasterVolume: {p} under {Preference} is not from 0 to 1; full volume is used");
        return 1f;
    }
}
