/*
 * Checks how drawn group names become typed parameters and which values hold when nothing is
 * drawn. The parameters are static, so the second test resets them before it passes in its own
 * slot lookup and again in a finally block. The first test reads them after setting up a harnessed
 * game, then steps it to see the data version arrive in the play data.
 */
using A = ABTestParameters.AbTest;

public class ParameterTests
{
    [Fact]
    public void Without_drawn_groups_every_installation_plays_version_two_without_free_upgrades_or_a_reward_offer()
    {
        using var g = EconomyFixtures.Game();
        Assert.Equal(2, ABTestParameters.DataVersion);
        Assert.Equal(-1f, ABTestParameters.UpgradeCooldown);
        Assert.Equal(ABTestParameters.Rewarded.None, ABTestParameters.RewardedType);
        Assert.Equal(ABTestParameters.SimpleResult.OnlyShowOver1000, ABTestParameters.SimpleResultType);
        Assert.Equal(ABTestParameters.Reward5xPattern.None, ABTestParameters.Reward5x);
        Assert.Equal(ABTestParameters.OfflineBonus.Off, ABTestParameters.OfflineBonusType);
        Assert.Equal("Default", ABTestParameters.AdditionalLevelTableName);
        g.Frames(2);
        Assert.Equal(2, g.Manager.playData!.dataVersion);
    }

    /// <summary>
    /// Names match by exact case: "On" switches the bonus on and "on" does not, and "once" counts
    /// as no group. A version of "x" falls back to 2 just as a missing one does. In the last row
    /// the cooldown stays at -1 although "4" is a number.
    /// </summary>
    [Theory]
    [InlineData("Once", "on", "3", "2.5", ABTestParameters.Rewarded.Once, ABTestParameters.OfflineBonus.Off, 3, 2.5f)]
    [InlineData("OnceTotal", "On", "x", null, ABTestParameters.Rewarded.OnceTotal, ABTestParameters.OfflineBonus.On, 2, -1f)]
    [InlineData("once", null, null, "4", ABTestParameters.Rewarded.None, ABTestParameters.OfflineBonus.Off, 2, -1f)]
    public void Drawn_groups_become_parameters_exactly_and_fall_back_when_missing_or_malformed(string? rewarded, string? offline,
        string? version, string? cooldown, ABTestParameters.Rewarded rewardedType, ABTestParameters.OfflineBonus offlineType,
        int dataVersion, float upgradeCooldown)
    {
        ABTestParameters.ResetToInitialValues();
        try
        {
            // Slots the test does not name answer null, which stands for no drawn group.
            ABTestParameters.InitializeParameters(slot => slot switch
            {
                A.Rewarded => rewarded,
                A.OfflineBonus => offline,
                A.DataVersion => version,
                A.UpgradeCooldown => cooldown,
                _ => null,
            });
            Assert.Equal((rewardedType, offlineType, dataVersion, upgradeCooldown),
                (ABTestParameters.RewardedType, ABTestParameters.OfflineBonusType, ABTestParameters.DataVersion, ABTestParameters.UpgradeCooldown));
        }
        finally { ABTestParameters.ResetToInitialValues(); }
    }
}
