using System.Numerics;
using Sumway.Engine;

/// <summary>
/// The pause window, and the holds on the game that it and the preferences window take. Each window holds the game
/// time and the player while it is open; the game runs again only when the last holder lets go, so the settings
/// opened from the pause and closed again leave the game paused until Resume.
/// </summary>
public sealed partial class Manager
{
    /// <summary>How much quieter the music plays while the game is paused, in decibels.</summary>
    public const float PausedMusicDb = -12f;

    int _timeHolds, _playerHolds;

    PauseWindow Pause => Interface.Pause;

    /// <summary>The pause window is open.</summary>
    public bool IsPaused => Pause.IsOpen;

    /// <summary>How many windows hold the game time still.</summary>
    public int GameTimeHolds => _timeHolds;

    void StartPause()
    {
        Pause.ResumeButton.OnClick += ResumeFromPause;
        Pause.SettingsButton.OnClick += OpenPreferenceWindow;
        World.App.PauseChanged += OnSuspendForPause;
        World.App.FocusChanged += OnFocusForPause;
    }

    void StopPause()
    {
        World.App.PauseChanged -= OnSuspendForPause;
        World.App.FocusChanged -= OnFocusForPause;
    }

    void OnSuspendForPause(bool suspended)
    {
        if (suspended) PauseIfRunning();
    }

    void OnFocusForPause(bool focused)
    {
        if (!focused) PauseIfRunning();
    }

    /// <summary>
    /// Whether the pause may open now: while the game's time runs (a run, a result or failure sequence), with no other
    /// window of the game open and nothing over the game (the loading screen, a service's dialog, an ad).
    /// </summary>
    public bool CanPause =>
        _state is State.Game or State.GameOver && !IsPaused && !Preferences.IsOpen && !_preferencesWindowFading && NothingOverTheGame();

    bool NothingOverTheGame()
    {
        var center = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        for (var t = World.Ui.Raycast(center)?.Transform; t != null; t = t.Parent)
            if (t == Interface.Canvas.Transform) return true;
        return false;
    }

    /// <summary>Opens the pause window and holds the game still; the result and failure sequences freeze where they are.</summary>
    public void OpenPause()
    {
        if (!CanPause) return;
        HoldPlayer();
        HoldGameTime();
        if (GameSounds.For(World) is { } sound)
        {
            sound.BgmVolume += PausedMusicDb;
            sound.PauseAllSe();
        }
        Pause.Window.Alpha = 1f;
        Pause.Window.GameObject.SetActive(true);
    }

    /// <summary>Closes the pause window (not while the settings are open over it) and lets go of the game.</summary>
    public void ResumeFromPause()
    {
        if (!IsPaused || Preferences.IsOpen) return;
        Pause.Window.GameObject.SetActive(false);
        if (GameSounds.For(World) is { } sound)
        {
            sound.BgmVolume -= PausedMusicDb;
            sound.ResumeAllSe();
        }
        ReleasePlayer();
        ReleaseGameTime();
    }

    /// <summary>Focus lost or the window minimised: a run in progress pauses, so it is not lost while the player is away.</summary>
    void PauseIfRunning()
    {
        if (_state == State.Game) OpenPause();
    }

    void HoldGameTime()
    {
        _timeHolds++;
        Clock.TimeScale = 0f;
    }

    /// <summary>The last hold gone, game time runs at its normal rate again (a release without a hold does the same).</summary>
    void ReleaseGameTime()
    {
        if (_timeHolds > 0) _timeHolds--;
        if (_timeHolds == 0) Clock.TimeScale = 1f;
    }

    void HoldPlayer()
    {
        if (_playerHolds++ == 0) _currentLevel?.Player.OnPause();
    }

    void ReleasePlayer()
    {
        if (_playerHolds > 0) _playerHolds--;
        if (_playerHolds == 0) _currentLevel?.Player.OnResume();
    }
}
