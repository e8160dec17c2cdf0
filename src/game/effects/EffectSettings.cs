using Sumway.Engine;

/// <summary>
/// The player's "reduce flashes and shake" choice, kept in the preferences. The smash's flashes and the view's
/// punch read it; the camera shakes of the run are not ours to change and keep their strength.
/// </summary>
public sealed class EffectSettings(Preferences preferences)
{
    public const string PrefsKey = "Sumway.ReduceFlashes";

    bool? _reduce;

    public bool ReduceFlashes
    {
        get => _reduce ??= preferences.GetInt(PrefsKey, 0) != 0;
        set
        {
            _reduce = value;
            preferences.SetInt(PrefsKey, value ? 1 : 0);
            preferences.Save();
        }
    }
}
