namespace Tesmo;

/// <summary>What the debug menu and the frame-rate overlay read and ask of the system service.</summary>
public interface IDebugMenuHost
{
    /// <summary>The rendering size and density (the scene's offscreen target).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float ScreenDpi { get; }
    /// <summary>The player's A/B group value for a test index, or null when there is none.</summary>
    string? GetTestGroupRawValue(int index);
    void SetEnableFpsView(bool enabled);
    void ShowMediationDebugger();
}

/// <summary>One ad placement's figures as the mediation debugger shows them.</summary>
public sealed record AdPlacementStatus(string Format, string AdUnitId, int Loads, int Fills, int Failures, double Revenue, bool Ready);

/// <summary>The ad network's state for the mediation debugger: its start-up, and per placement loads, fills, failures, revenue.</summary>
public sealed record MediationStatus(string NetworkName, bool Initialized, string CountryCode, IReadOnlyList<AdPlacementStatus> Placements)
{
    public double TotalRevenue => Placements.Sum(p => p.Revenue);
}

/// <summary>An ad network that can tell the mediation debugger its state.</summary>
public interface IMediationStatusSource
{
    MediationStatus GetMediationStatus();
}
