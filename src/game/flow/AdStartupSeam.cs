using Tesmo;

/// <summary>The ad start-up behind the manager's seam: finished levels go to attribution.</summary>
public sealed class AdStartupSeam(ScalabilityAdWrapper wrapper) : IAdStartup
{
    public void OnLevelEnd(bool justLooped) => wrapper.OnLevelEnd(justLooped);
}
