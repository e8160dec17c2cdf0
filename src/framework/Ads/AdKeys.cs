using Sumway.Engine;

namespace Tesmo;

/// <summary>
/// The keys and ad unit identifiers of the ad and attribution networks. The base gives none, so the ad service
/// subscribes to nothing and no placement loads; a game supplies its keys through a derived provider, registered with
/// <see cref="AdKeyProviders"/> when the game is composed.
/// </summary>
public class AdKeys
{
    public virtual string? MaxSdkKey => null;
    public virtual string? MaxInterstitialAdUnitId => null;
    public virtual string? MaxRewardedAdUnitId => null;
    public virtual string? MaxBannerAdUnitId => null;
    public virtual string? AdjustAppToken => null;
    public virtual string? AdjustLevelEndEventToken => null;
    public virtual string? AdjustEngagementEventToken => null;
    public virtual string? AdjustSessionStartEventToken => null;
    public virtual string? AdjustLevelLoopEventToken => null;

    /// <summary>The services' settings, where a provider may find its keys overridden; set when it is made.</summary>
    public ServiceSettings Settings { get; internal set; } = new();

    /// <summary>
    /// Makes the first registered provider class that is neither <see cref="AdKeys"/> nor <see cref="AdKeysManual"/>;
    /// with none, logs the error and gives the base, which has no keys.
    /// </summary>
    public static AdKeys Instantiate(AdKeyProviders providers, ServiceSettings settings, Log log)
    {
        foreach (var type in providers.Types)
        {
            if (type == typeof(AdKeys) || type == typeof(AdKeysManual) || !typeof(AdKeys).IsAssignableFrom(type)) continue;
            var made = providers.Create(type);
            made.Settings = settings;
            return made;
        }
        log.Error(nameof(AdKeys) + " の派生クラスが見当たりません。");
        return new AdKeys { Settings = settings };
    }
}

/// <summary>Keys given by hand (tools and tests); never chosen by <see cref="AdKeys.Instantiate"/>.</summary>
internal sealed class AdKeysManual(string maxSdkKey, string maxInterstitialAdUnitId, string maxRewardedAdUnitId, string maxBannerAdUnitId) : AdKeys
{
    public override string? MaxSdkKey => maxSdkKey;
    public override string? MaxInterstitialAdUnitId => maxInterstitialAdUnitId;
    public override string? MaxRewardedAdUnitId => maxRewardedAdUnitId;
    public override string? MaxBannerAdUnitId => maxBannerAdUnitId;
}

/// <summary>
/// The key provider classes of the program, in the order they were registered (the composition root registers the
/// game's): the explicit list the key lookup walks, instead of a search of every loaded type.
/// </summary>
public sealed class AdKeyProviders
{
    readonly List<(Type Type, Func<AdKeys> Create)> _providers = new();

    public IEnumerable<Type> Types => _providers.Select(p => p.Type);

    public AdKeyProviders Register<T>() where T : AdKeys, new()
    {
        if (!_providers.Any(p => p.Type == typeof(T))) _providers.Add((typeof(T), () => new T()));
        return this;
    }

    internal AdKeys Create(Type type) => _providers.First(p => p.Type == type).Create();

    public static AdKeyProviders Of<T>() where T : AdKeys, new() => new AdKeyProviders().Register<T>();
}
