using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Sumway.Engine;

/// <summary>Facts about the running application and the machine: name, version, language, network, platform.</summary>
public sealed class ApplicationInfo
{
    public const string DefaultVersion = "0.1.0";
    static readonly TimeSpan DefaultReachabilityMaxAge = TimeSpan.FromSeconds(3);

    readonly Log _log;
    readonly bool _headless;
    readonly Func<NetworkReachability> _probe;
    readonly TimeSpan _maxAge;
    readonly Stopwatch _sinceProbe = new();
    readonly object _gate = new();
    NetworkReachability _reachability;
    NetworkReachability? _reachabilityOverride;
    SystemLanguage? _languageOverride;
    Task? _refresh;
    bool _probed;

    internal ApplicationInfo(string persistentDataPath, Log log, bool headless, Func<NetworkReachability>? probe = null,
        TimeSpan? maxAge = null)
    {
        _maxAge = maxAge ?? DefaultReachabilityMaxAge;
        PersistentDataPath = persistentDataPath;
        _log = log;
        _headless = headless;
        _probe = probe ?? ReachabilityProbe.Check;
        Version = VersionOf(Assembly.GetEntryAssembly());
    }

    public string ProductName => "Sumway";
    public string Version { get; }

    /// <summary>The folder of the player's files (preferences, save data); created when the first file is written.</summary>
    public string PersistentDataPath { get; }

    public bool IsMobile => false;
    public bool IsEditor => false;

    public string Platform =>
        OperatingSystem.IsLinux() ? "Linux" :
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    /// <summary>The interface language of the user, from the current UI culture.</summary>
    public SystemLanguage SystemLanguage => _languageOverride ?? SystemLanguages.Of(CultureInfo.CurrentUICulture);

    public void OverrideSystemLanguage(SystemLanguage? language) => _languageOverride = language;

    /// <summary>
    /// Whether a network is reachable. The first query looks at the interfaces at once; later ones return the last
    /// answer and, when it is a few seconds old, look again on a worker thread, so a frame never waits for it.
    /// </summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (_reachabilityOverride is { } forced) return forced;
            lock (_gate)
            {
                if (!_probed)
                {
                    _reachability = SafeProbe(log: true);
                    _probed = true;
                    _sinceProbe.Restart();
                }
                else if (_sinceProbe.Elapsed >= _maxAge && (_refresh == null || _refresh.IsCompleted))
                {
                    _sinceProbe.Restart();
                    _refresh = Task.Run(() =>
                    {
                        var r = SafeProbe(log: false); // the log belongs to the main thread
                        lock (_gate) _reachability = r;
                    });
                }
                return _reachability;
            }
        }
    }

    /// <summary>Pins <see cref="Reachability"/> to a value (tests, the simulated network); null goes back to the real check.</summary>
    public void OverrideReachability(NetworkReachability? reachability) => _reachabilityOverride = reachability;

    /// <summary>The application is suspended (its window minimised); the host reports it through <see cref="NotifyPause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raised on the main thread when the application is suspended (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>The host's report of the suspended state; may be called every frame, raises <see cref="PauseChanged"/> only on a change.</summary>
    public void NotifyPause(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        Raise(PauseChanged, paused);
    }

    /// <summary>Tells every handler, each on its own: one that throws is logged and the others still hear it.</summary>
    void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers == null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(value); }
            catch (Exception e) { _log.Exception(e); }
        }
    }

    /// <summary>Whether the game's window has the keyboard focus (true headless); the host reports it through <see cref="NotifyFocus"/>.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The host's report of the focus; may be called every frame, raises <see cref="FocusChanged"/> only on a change.</summary>
    public void NotifyFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        Raise(FocusChanged, focused);
    }

    /// <summary>The last address asked to be opened in the browser.</summary>
    public string? LastOpenedUrl { get; private set; }

    /// <summary>Opens a web address in the desktop's browser; only http and https addresses, and nothing when headless.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Error($"OpenUrl: refused '{url}': only http and https addresses are opened.");
            return false;
        }
        LastOpenedUrl = uri.AbsoluteUri;
        if (_headless) return true;
        try
        {
            var start = OperatingSystem.IsLinux()
                ? new ProcessStartInfo("xdg-open") { ArgumentList = { uri.AbsoluteUri }, UseShellExecute = false }
                : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Error($"OpenUrl: can't open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The informational version of an assembly without its build metadata ("1.2.0+abc" → "1.2.0").</summary>
    internal static string VersionOf(Assembly? assembly)
    {
        string? v = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v)) return DefaultVersion;
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }

    NetworkReachability SafeProbe(bool log)
    {
        try { return _probe(); }
        catch (Exception e)
        {
            if (log) _log.Warning($"Reachability check failed: {e.Message}");
            return NetworkReachability.NotReachable;
        }
    }
}
