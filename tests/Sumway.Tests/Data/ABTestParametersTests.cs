/*
 * Exercises parameters held in static state: values assigned directly fall back on a reset, values
 * forced through a disposable scope survive it until the scope ends, and a newly composed game
 * starts from the initial ones. Because the state outlives a test, the forcing tests reset first,
 * and the shared collection keeps xunit from running these tests at the same time as others that
 * join it.
 */
using Tesmo;

/// <summary>The static parameters: their initial values, the per-world reset and the tests' forcing scope.</summary>
[Collection("Statics")]
public class ABTestParametersTests
{
    [Fact]
    public void A_reset_gives_the_initial_values()
    {
        // Two values are moved off their initial ones, so the asserts on Rainbow and 0 below show
        // that the reset did the work.
        ABTestParameters.GoalBossNumber = ABTestParameters.GoalPattern.Gold;
        ABTestParameters.DataVersion = 2;
        ABTestParameters.ResetToInitialValues();

        Assert.Equal(("Money_tiva", "Default"), (ABTestParameters.LevelTableName, ABTestParameters.AdditionalLevelTableName));
        Assert.Equal(ABTestParameters.Rewarded.None, ABTestParameters.RewardedType);
        Assert.Equal(0, ABTestParameters.DataVersion);
        Assert.Equal(ABTestParameters.Reward5xPattern.None, ABTestParameters.Reward5x);
        Assert.Equal(ABTestParameters.SimpleResult.Off, ABTestParameters.SimpleResultType);
        Assert.Equal(ABTestParameters.OfflineBonus.Off, ABTestParameters.OfflineBonusType);
        Assert.Equal(0f, ABTestParameters.UpgradeCooldown);
        Assert.Equal(ABTestParameters.GoalPattern.Rainbow, ABTestParameters.GoalBossNumber);
    }

    [Fact]
    public void Forced_values_outlast_resets_nest_and_end_with_their_scope()
    {
        ABTestParameters.ResetToInitialValues();
        using (ABTestParameters.Force(goalBossNumber: ABTestParameters.GoalPattern.Movable, dataVersion: 7))
        {
            // A reset inside the scope must leave the two forced values alone, while the table
            // name, which was not forced, reads as its initial value.
            ABTestParameters.ResetToInitialValues();
            Assert.Equal(ABTestParameters.GoalPattern.Movable, ABTestParameters.GoalBossNumber);
            Assert.Equal(7, ABTestParameters.DataVersion);
            Assert.Equal("Money_tiva", ABTestParameters.LevelTableName);

            // The inner scope passes no data version, so the outer scope's 7 has to show through;
            // when it ends, its own two values fall back to what holds outside it.
            using (ABTestParameters.Force(goalBossNumber: ABTestParameters.GoalPattern.Gold, levelTableName: "Other"))
            {
                Assert.Equal(ABTestParameters.GoalPattern.Gold, ABTestParameters.GoalBossNumber);
                Assert.Equal(7, ABTestParameters.DataVersion);
                Assert.Equal("Other", ABTestParameters.LevelTableName);
            }
            Assert.Equal(ABTestParameters.GoalPattern.Movable, ABTestParameters.GoalBossNumber);
            Assert.Equal("Money_tiva", ABTestParameters.LevelTableName);
        }
        Assert.Equal(ABTestParameters.GoalPattern.Rainbow, ABTestParameters.GoalBossNumber);
        Assert.Equal(0, ABTestParameters.DataVersion);
    }

    [Fact]
    public void Ending_an_outer_scope_first_drops_the_inner_one_too()
    {
        // A game composed earlier on this thread leaves the values its manager took.
        ABTestParameters.ResetToInitialValues();
        var outer = ABTestParameters.Force(dataVersion: 3);
        var inner = ABTestParameters.Force(dataVersion: 4);
        // Out of order: the version goes straight to 0 rather than to the inner 4, and the late
        // inner Dispose must not bring 3 or 4 back.
        outer.Dispose();
        Assert.Equal(0, ABTestParameters.DataVersion);
        inner.Dispose();
        Assert.Equal(0, ABTestParameters.DataVersion);
    }

    [Fact]
    public void A_composed_world_starts_from_the_initial_values_and_its_own_sound_manager()
    {
        ABTestParameters.GoalBossNumber = ABTestParameters.GoalPattern.MovableBoss;
        using (var first = new GameHarness([CourseHarness.Road()]))
        {
            SoundManager.Create(first.World);
            Assert.NotNull(SoundManager.Instance);
            // A world left undisposed must not hand its sound manager or parameters to the next one on this thread.
            using var second = new GameHarness([CourseHarness.Road()]);
            Assert.Null(SoundManager.Instance);
            Assert.Equal(ABTestParameters.GoalPattern.Rainbow, ABTestParameters.GoalBossNumber);
        }
    }
}
