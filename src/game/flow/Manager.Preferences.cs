using System.Collections;
using Sumway.Engine;
using Sumway.Engine.Input;

/// <summary>The preferences window (sound and vibration switches, which pause the run while open) and the debug keys.</summary>
public sealed partial class Manager
{
    bool _preferencesWindowFading;
    /// <summary>
    /// Read on the first ProcessDebugKey call and kept, so later changes to the bindings are not
    /// picked up.
    /// </summary>
    DebugKeys? _debugKeys;

    PreferencesWindow Preferences => Interface.Preferences;

    /// <summary>A fade of the preferences window is running; open and close calls are ignored meanwhile.</summary>
    public bool PreferencesWindowFading => _preferencesWindowFading;

    /// <summary>Binds the window's buttons and shows the switches as they are now (the start step's preference icons).</summary>
    void StartPreferences(int sound)
    {
        var p = Preferences;
        p.SettingsButton.OnClick += OpenPreferenceWindow;
        p.CloseButton.OnClick += ClosePreferenceWindow;
        p.SoundButton.OnClick += ToggleSound;
        p.VibrationButton.OnClick += ToggleVibration;
        p.VolumeSlider.SetValueWithoutNotify(MasterVolume.Read(World));
        p.VolumeSlider.OnValueChanged += SetMasterVolume;
        ApplyMasterVolume(p.VolumeSlider.Value);
        p.VibrationImage.Sprite = SystemService.VibrationEnabled ? p.Icons.VibrationOn : p.Icons.VibrationOff;
        p.SoundImage.Sprite = sound != 0 ? p.Icons.SoundOn : p.Icons.SoundOff;
    }

    public void OpenPreferenceWindow()
    {
        if (_preferencesWindowFading) return;
        HoldPlayer();
        HoldGameTime();
        Preferences.Window.Alpha = 0f;
        Preferences.Window.GameObject.SetActive(true);
        _preferencesWindowFading = true;
        StartCoroutine(FadePreferenceWindowIn());
    }

    // The fades count frames, so they run while game time stands still.
    IEnumerator FadePreferenceWindowIn()
    {
        // Alpha steps 0.2, 0.4 up to 1, one step per frame.
        for (int i = 1; i <= 5; i++)
        {
            yield return null;
            Preferences.Window.Alpha = i / 5f;
        }
        _preferencesWindowFading = false;
    }

    public void ClosePreferenceWindow()
    {
        if (_preferencesWindowFading) return;
        _preferencesWindowFading = true;
        World.Preferences.Save();
        ReleasePlayer();
        StartCoroutine(FadePreferenceWindowOut());
    }

    IEnumerator FadePreferenceWindowOut()
    {
        for (int i = 4; i >= 0; i--)
        {
            yield return null;
            Preferences.Window.Alpha = i / 5f;
        }
        _preferencesWindowFading = false;
        ReleaseGameTime();
        Preferences.Window.GameObject.SetActive(false);
    }

    /// <summary>The slider moved: heard at once, kept in the preferences, which are written when the window closes.</summary>
    void SetMasterVolume(float position)
    {
        World.Preferences.SetFloat(MasterVolume.Preference, position);
        ApplyMasterVolume(position);
    }

    void ApplyMasterVolume(float position)
    {
        if (GameSounds.For(World) is { } sound) sound.MasterVolume = MasterVolume.ToDecibels(position);
    }

    public void ToggleVibration()
    {
        bool was = SystemService.VibrationEnabled;
        SystemService.SetEnableVibration(!was);
        Preferences.VibrationImage.Sprite = was ? Preferences.Icons.VibrationOff : Preferences.Icons.VibrationOn;
        // A short buzz confirms switching on; it must follow the enable call above.
        if (!was) SystemService.VibrateWeak();
    }

    public void ToggleSound()
    {
        var sound = GameSounds.For(World);
        // Without a sound manager the stored value decides: 0 is muted, and a missing entry counts
        // as on.
        bool was = sound?.Muted ?? World.Preferences.GetInt(_prefsKeySound, 1) == 0;
        if (sound != null) sound.Muted = !was;
        Preferences.SoundImage.Sprite = was ? Preferences.Icons.SoundOn : Preferences.Icons.SoundOff;
        // The old muted state is the new sound-on value: was muted, so 1 is stored.
        World.Preferences.SetInt(_prefsKeySound, was ? 1 : 0);
        World.Preferences.Save();
        if (was) StartBGM();
        else sound?.StopAll(false);
    }

    /// <summary>The development shortcuts, read once per frame by <see cref="DebugKeyReader"/> in a windowed game.</summary>
    public void ProcessDebugKey()
    {
        var keys = _debugKeys ??= DebugKeys.Read(World);
        var input = World.Input;
        if (keys.FastForward is { } fast)
        {
            if (input.GetKeyDown(fast)) Clock.TimeScale = 3f;
            else if (input.GetKeyUp(fast)) Clock.TimeScale = 1f;
        }

        if (Pressed(keys.Retry))
        {
            _currentLevelFailCount = 0;
            StartPrepare(false);
        }
        else if (Pressed(keys.Next))
        {
            _currentLevelFailCount = 0;
            NextLevel(true);
        }
        else if (Pressed(keys.Previous))
        {
            _currentLevelFailCount = 0;
            LevelIndexIncrement(-1);
            StartPrepare(false);
        }
        // Checked after the previous level's key: with both down in one frame, the previous level wins.
        else if (Pressed(keys.NextAlternative))
        {
            _currentLevelFailCount = 0;
            NextLevel(true);
        }
        else if (Pressed(keys.Pause))
        {
            Clock.TimeScale = Clock.TimeScale != 0f ? 0f : 1f;
        }
        else if (Pressed(keys.Money) && playData != null)
        {
            int m = playData.money == 0 ? 100 : playData.money;
            AddMoney(m, true);
            UpdateButtonStates();
        }

        bool Pressed(Key? key) => key is { } k && input.GetKeyDown(k);
    }
}
