using Sumway.Engine.Audio;
using Tesmo;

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

    /// <summary>The game's ad network: its start-up, country and consent, and the advertisements it serves.</summary>
    public required IAdNetwork AdNetwork { get; init; }

    /// <summary>The analytics back end the analytics wrapper sends to.</summary>
    public required IAnalyticsSdk Analytics { get; init; }

    /// <summary>The store's review flow.</summary>
    public required IStoreReview Review { get; init; }

    /// <summary>Whether the game's own services can be reached.</summary>
    public required IServiceNetwork Network { get; init; }

    /// <summary>The attribution network that hears of the session and of every advertisement's revenue.</summary>
    public required IAttributionSdk Attribution { get; init; }

    /// <summary>
    /// The silent backend, the desktop's vibration port and analytics kept in memory, all of which only record what
    /// they are asked, beside the local ad network and review dialog: for headless runs, tests and benchmarks. Each
    /// call makes new ones, so worlds never share a recorder.
    /// </summary>
    public static Platform Recording() => new()
    {
        Audio = new NullAudioBackend(),
        Vibration = new DesktopVibrationPort(),
        AdNetwork = new LocalAdNetwork(),
        Analytics = new RecordingAnalytics(),
        Review = new InGameStoreReview(),
        Network = new LocalServiceNetwork(),
        Attribution = new RecordingAttribution(),
    };

    /// <summary>
    /// The desktop game: the given sound device and vibration port, the analytics log in the data folder, the local
    /// ad network (its behaviour from the settings, with <paramref name="ads"/> over them) and review dialog, the
    /// attribution log in the data folder, and the services' connection, lost for the whole run or its first seconds when asked.
    /// </summary>
    public static Platform Desktop(IAudioBackend audio, IVibrationPort vibration, bool offlineForever = false, double? offlineSeconds = null,
        AdNetworkBehaviour.Overrides? ads = null) => new()
    {
        Audio = audio,
        Vibration = vibration,
        AdNetwork = new LocalAdNetwork(ads),
        Attribution = new LocalAttribution(),
        Analytics = new LocalAnalytics(),
        Review = new InGameStoreReview(),
        Network = new LocalServiceNetwork(offlineSeconds, offlineForever),
    };
}
