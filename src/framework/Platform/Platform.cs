using Sumway.Engine.Audio;

namespace Tesmo.HyperCasual;

/// <summary>
/// What the host supplies to a game: every device and outside service the game reaches goes through one of these
/// ports. The host fills it with the desktop's implementations, tests and benchmarks with recorders, and the
/// composition root hands each member to what needs it; nothing in the game builds a platform object of its own.
/// </summary>
public sealed record Platform
{
    /// <summary>The sound device the sound manager plays through.</summary>
    public required IAudioBackend Audio { get; init; }

    /// <summary>The vibration motor behind the rate-limited vibrator.</summary>
    public required IVibrationPort Vibration { get; init; }

    // The platform services' ports join here as they land, one required member each, filled by the host and by the
    // tests' recorders alike: the ad network, the analytics sink, the attribution sink, the store review request,
    // the consent dialog and network reachability.

    /// <summary>
    /// The silent backend and the desktop's vibration port, both of which only record what they are asked:
    /// for headless runs, tests and benchmarks. Each call makes new ones, so worlds never share a recorder.
    /// </summary>
    public static Platform Recording() => new()
    {
        Audio = new NullAudioBackend(),
        Vibration = new DesktopVibrationPort(),
    };
}
