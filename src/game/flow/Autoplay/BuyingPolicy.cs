using Sumway.Engine;

/// <summary>
/// What the bot spends and accepts: which upgrade it buys before a run (a free one for an advertisement first, at
/// most <see cref="MaxFreeUpgradesPerLevel"/> a level, else the cheapest affordable, until nothing is affordable),
/// which offers it claims and which advertisements it watches to the end. Its choices draw on a stream of their own,
/// so they never shift a draw the game plays by.
/// </summary>
public sealed class BuyingPolicy
{
    public const float DefaultWatchShare = 0.7f;
    public const float DefaultClaimShare = 0.65f;
    public const int MaxFreeUpgradesPerLevel = 2;
    // The multipliers a claim on the bar waits for, one of them drawn per claimed offer.
    static readonly int[] BarRatios = [5, 3, 2];
    const long Stream = -3;

    readonly RandomSource _world;
    RandomSource? _draws;
    int _freeThisLevel;

    public BuyingPolicy(RandomSource world) => _world = world;

    /// <summary>Whether it buys upgrades between runs.</summary>
    public bool BuysUpgrades { get; set; } = true;

    /// <summary>The share of advertisements watched to the end; the others are closed as soon as they may be.</summary>
    public float WatchShare { get; set; } = DefaultWatchShare;

    /// <summary>The share of offers claimed (when an advertisement can pay for them); the others are skipped.</summary>
    public float ClaimShare { get; set; } = DefaultClaimShare;

    // Made at the first choice, from the seed the world has then.
    RandomSource Draws => _draws ??= new RandomSource(RandomSource.Mix(_world.Seed, Stream));

    /// <summary>What a press on an upgrade button would do: whether it is taken, whether an advertisement pays it, and the price.</summary>
    public readonly record struct Upgrade(bool Pressable, bool Free, int? Cost);

    /// <summary>A new level: its free upgrades are still to come.</summary>
    public void NewLevel() => _freeThisLevel = 0;

    /// <summary>The button to press before the run, or null; a free one counts against the level's.</summary>
    public UpgradeButton? NextUpgrade(UpgradeButtons buttons)
    {
        if (!BuysUpgrades) return null;
        ReadOnlySpan<UpgradeButton> order = [buttons.StartNumber, buttons.Income];
        Span<Upgrade> seen = stackalloc Upgrade[order.Length];
        for (int i = 0; i < order.Length; i++) seen[i] = Sight(order[i]);
        int pick = Pick(seen, _freeThisLevel < MaxFreeUpgradesPerLevel);
        if (pick < 0) return null;
        if (seen[pick].Free) _freeThisLevel++;
        return order[pick];
    }

    static Upgrade Sight(UpgradeButton button)
        => new(button.GameObject.ActiveInHierarchy && button.AcceptsPress, button.Rewarded, button.NextCost);

    /// <summary>
    /// The upgrade to press, or -1: the first free one while <paramref name="freeLeft"/>, else the cheapest pressable
    /// paid one (the first of equals).
    /// </summary>
    public static int Pick(ReadOnlySpan<Upgrade> upgrades, bool freeLeft)
    {
        if (freeLeft)
            for (int i = 0; i < upgrades.Length; i++)
                if (upgrades[i].Pressable && upgrades[i].Free) return i;
        int best = -1;
        for (int i = 0; i < upgrades.Length; i++)
        {
            var u = upgrades[i];
            if (!u.Pressable || u.Free) continue;
            if (best < 0 || u.Cost < upgrades[best].Cost) best = i;
        }
        return best;
    }

    /// <summary>Whether the advertisement that has just come up is watched to the end.</summary>
    public bool WatchesAd() => Draws.Value() < WatchShare;

    /// <summary>
    /// The answer to an offer that has just come up: the multiplier a claim waits for on the bar (on a screen without a
    /// bar any claim will do), or 0 to skip it.
    /// </summary>
    public int ClaimRatio() => Draws.Value() < ClaimShare ? BarRatios[Draws.Range(0, BarRatios.Length)] : 0;
}
