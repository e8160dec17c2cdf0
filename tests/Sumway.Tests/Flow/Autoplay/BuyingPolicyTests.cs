using Sumway.Engine;

public class BuyingPolicyTests
{
    // Each upgrade button as the policy sees it: "-" takes no press, "free" is paid by an advertisement, a number
    // is the price of a paid one.
    static BuyingPolicy.Upgrade[] Buttons(params string[] buttons) => buttons.Select(b => b switch
    {
        "-" => new BuyingPolicy.Upgrade(false, false, 10),
        "free" => new BuyingPolicy.Upgrade(true, true, 500),
        _ => new BuyingPolicy.Upgrade(true, false, int.Parse(b)),
    }).ToArray();

    [Theory]
    [InlineData(new[] { "200", "100" }, true, 1)] // the cheaper one
    [InlineData(new[] { "100", "100" }, true, 0)] // the first of equals
    [InlineData(new[] { "200", "free" }, true, 1)] // a free one before any paid one
    [InlineData(new[] { "free", "free" }, true, 0)]
    [InlineData(new[] { "200", "free" }, false, 0)] // the level's free ones used up: paid only
    [InlineData(new[] { "free", "free" }, false, -1)]
    [InlineData(new[] { "-", "300" }, true, 1)] // one that takes no press (unaffordable, cooling down, at its last row)
    [InlineData(new[] { "-", "-" }, true, -1)]
    public void Picks_a_free_upgrade_first_then_the_cheapest_affordable(string[] buttons, bool freeLeft, int expected)
        => Assert.Equal(expected, BuyingPolicy.Pick(Buttons(buttons), freeLeft));

    static (List<int> Ratios, List<bool> Watched, double WorldDraw) Choices(int seed, float claimShare, float watchShare)
    {
        var world = new RandomSource(seed);
        var policy = new BuyingPolicy(world) { ClaimShare = claimShare, WatchShare = watchShare };
        var ratios = new List<int>();
        var watched = new List<bool>();
        for (int i = 0; i < 40; i++)
        {
            ratios.Add(policy.ClaimRatio());
            watched.Add(policy.WatchesAd());
        }
        return (ratios, watched, world.NextDouble());
    }

    [Fact]
    public void Offers_and_advertisements_are_seeded_choices_that_leave_the_games_draws_alone()
    {
        var a = Choices(seed: 9, claimShare: 0.65f, watchShare: 0.7f);
        var b = Choices(seed: 9, claimShare: 0.65f, watchShare: 0.7f);
        Assert.Equal(a.Ratios, b.Ratios);
        Assert.Equal(a.Watched, b.Watched);
        Assert.Equal(new RandomSource(9).NextDouble(), a.WorldDraw);
        Assert.All(a.Ratios, r => Assert.Contains(r, new[] { 0, 2, 3, 5 }));
        Assert.Contains(0, a.Ratios);
        Assert.Contains(true, a.Watched);
        Assert.Contains(false, a.Watched);

        var never = Choices(seed: 9, claimShare: 0f, watchShare: 0f);
        Assert.All(never.Ratios, r => Assert.Equal(0, r));
        Assert.DoesNotContain(true, never.Watched);
        var always = Choices(seed: 9, claimShare: 1f, watchShare: 1f);
        Assert.Equal(new[] { 2, 3, 5 }, always.Ratios.Distinct().Order());
        Assert.DoesNotContain(false, always.Watched);
    }
}
