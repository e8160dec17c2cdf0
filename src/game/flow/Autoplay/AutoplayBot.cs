using System.Collections;
using System.Numerics;
using Sumway.Engine;
using Tesmo;
using Tesmo.HyperCasual;

/// <summary>
/// A built-in player for --autoplay: it touches to start and steers by the same pointer drags a player makes,
/// towards numbers it can absorb and away from larger ones, decreasers it can't afford, saws, edges and gaps.
/// It decides once per fixed step, on what that step left, and writes the pointer as the window backend does; the
/// world hands it to the interface before the next step, so a run is the same at any frame rate. It reads the course
/// through the roles of the level's table of kinds, so a new kind of obstacle is seen by the role it declares.
/// Between runs it buys upgrades with the same presses a player makes: the cheapest affordable one first, until
/// nothing is affordable.
/// </summary>
public sealed class AutoplayBot : Component
{
    const float LookAhead = 9f;
    const float Margin = 0.15f;
    const float ReactionDistance = 2.5f;

    /// <summary>The manager whose levels the bot plays.</summary>
    public required Manager Manager { get; init; }

    /// <summary>Whether it buys upgrades between runs.</summary>
    public bool BuysUpgrades { get; set; } = true;

    /// <summary>Upgrades bought so far.</summary>
    public int Purchases { get; private set; }

    /// <summary>The x the bot steered towards in its last step.</summary>
    public float LastTarget { get; private set; }

    /// <summary>The share of advertisements the bot watches to the end; it closes the others as soon as it may.</summary>
    public const float DefaultWatchShare = 0.7f;
    public float WatchShare { get; set; } = DefaultWatchShare;
    // The bot's own stream of the world's seed: its choices never shift a draw the game plays by.
    const long PolicyStream = -3;
    RandomSource? _policy;
    bool _adOnScreen;
    bool _watchThisAd;

    /// <summary>Advertisements the bot watched to the end, and closed early.</summary>
    public int AdsWatched { get; private set; }
    public int AdsClosedEarly { get; private set; }

    /// <summary>The share of offers the bot claims (when an advertisement can pay for them); it skips the others.</summary>
    public const float DefaultClaimShare = 0.65f;
    public float ClaimShare { get; set; } = DefaultClaimShare;
    const int MaxFreeUpgradesPerLevel = 2;
    int _offerChoice;
    int _freeThisLevel;

    /// <summary>False: offers are left open for a person (or a picture) to see; the bot waits.</summary>
    public bool AnswersOffers { get; set; } = true;

    /// <summary>Offers claimed and skipped, and presses on free upgrades.</summary>
    public int OfferClaims { get; private set; }
    public int OfferSkips { get; private set; }
    public int FreeUpgradePresses { get; private set; }

    bool AdOnScreen => Manager.SystemService.adService.emergencyNextButton.GameObject.ActiveInHierarchy
        || Manager.SystemService.adService.Network is LocalAdNetwork { Views.IsPlaying: true };
    /// <summary>When set, the bot plays like a casual person (late, short-sighted, wobbly); null plays sharp.</summary>
    public CasualSteering? Casual { get; set; }

    readonly RoadMap _road = new();
    // What lies ahead this step, gathered once and scored for every candidate lane.
    readonly List<ICourseNumber> _enemiesAhead = new();
    readonly List<ICourseEater> _decreasersAhead = new();
    readonly List<ICourseHazard> _sawsAhead = new();
    // The same, read once per decision (the lanes score against these): where each stands, what it holds, and what
    // meeting it is worth, which does not depend on the lane.
    readonly List<(float X, float Z, int Number, float HalfWidth, float Gain, float Danger)> _numbersAhead = new();
    readonly List<(float X, float Reach, int Left, float Danger, float Cost)> _eatersAhead = new();
    readonly List<float> _hazardsAhead = new();
    readonly List<float> _partitions = new();
    Level? _mappedLevel;
    Vector2 _pointer;
    bool _down;
    bool _pressingUpgrade;
    int _releaseSteps;

    protected override void Start() => StartCoroutine(CoDecide());

    IEnumerator CoDecide()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            Decide();
        }
    }

    // The consent dialog stops game time, so no fixed step comes while it is open: it is answered frame by frame,
    // with a press and a release on its button.
    protected override void Update()
    {
        if (PlayAdvertisement()) return;
        if (AnswerOffer()) return;
        if (Manager.SystemService.OpenGdprDialog is not { } consent) return;
        var at = consent.acceptButton.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect.Center;
        // An accepted dialog is closing: a press on it would be its, and lost with it.
        if (!_down && !consent.accepted) Press(at);
        else Release(at);
    }

    void Decide()
    {
        if (Manager.SystemService.OpenGdprDialog != null || AdOnScreen || OfferOpen) return;
        var level = Manager.CurrentLevel;
        var state = Manager.CurrentState;
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        var center = screen * new Vector2(0.5f, 0.35f);

        // The loading screen takes every touch until it has gone; the bot waits for it like a player would.
        if (level == null || state is Manager.State.PreGame or Manager.State.GameOver || Manager.Interface.Loading.Visible)
        {
            Release(center);
            return;
        }
        if (_mappedLevel != level)
        {
            _road.Map(level);
            _mappedLevel = level;
            _freeThisLevel = 0;
            Casual?.Reset();
        }

        var player = level.Player;
        if (state == Manager.State.Prepared)
        {
            if (_pressingUpgrade)
            {
                // One step down on the button buys; lift before the next press.
                _pressingUpgrade = false;
                Release(center);
                return;
            }
            if (!_down && BuysUpgrades && _freeThisLevel < MaxFreeUpgradesPerLevel && FreeUpgrade() is UpgradeButton free)
            {
                // A free upgrade for an advertisement: the advertisement is played (or closed early) as any other.
                Press(free.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect.Center);
                _pressingUpgrade = true;
                _freeThisLevel++;
                FreeUpgradePresses++;
                return;
            }
            if (!_down && BuysUpgrades && CheapestAffordable() is UpgradeButton button)
            {
                Press(button.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect.Center);
                _pressingUpgrade = true;
                Purchases++;
                return;
            }
            if (!_down) Press(center);
            else World.Input.SetPointer(_pointer, true);
            return;
        }

        if (_releaseSteps > 0)
        {
            // Lifted to re-grab in the middle of the screen: wait a step up, then press again.
            _releaseSteps--;
            Release(center);
            return;
        }
        if (!_down)
        {
            Press(center);
            return;
        }

        float x = player.Transform.Position.X;
        float target = ChooseTarget(level, player);
        if (Casual != null) target = Casual.Steer(Clock.Time, Clock.DeltaTime, target, x);
        LastTarget = target;
        float dxUnits = Math.Clamp(target - x, -0.25f, 0.25f);
        float dxPixels = dxUnits * screen.X / Player._moveX;
        var next = _pointer + new Vector2(dxPixels, 0f);
        if (next.X < 1f || next.X > screen.X - 1f)
        {
            _releaseSteps = 1;
            Release(center);
            return;
        }
        _pointer = next;
        World.Input.SetPointer(_pointer, true);
    }

    /// <summary>
    /// An advertisement on screen stops the game: the bot watches it to the end or closes it as soon as the close
    /// button shows (a seeded choice per advertisement), and presses the emergency button when one shows.
    /// </summary>
    bool PlayAdvertisement()
    {
        var ads = Manager.SystemService.adService;
        var views = (ads.Network as LocalAdNetwork)?.Views;
        if (views is not { IsPlaying: true })
        {
            _adOnScreen = false;
            if (ads.emergencyNextButton.GameObject.ActiveInHierarchy)
            {
                Tap(ads.emergencyNextButton);
                return true;
            }
            if (_down && views != null && views.CloseButton.IsPressed) Release(_pointer);
            return false;
        }
        if (!_adOnScreen)
        {
            _adOnScreen = true;
            _policy ??= new RandomSource(RandomSource.Mix(World.Random.Seed, PolicyStream));
            _watchThisAd = _policy.Value() < WatchShare;
            if (_down) Release(_pointer);
            return true;
        }
        if (views.CanClose && (views.Finished || !_watchThisAd))
        {
            if (!_down)
            {
                if (views.Finished) AdsWatched++; else AdsClosedEarly++;
            }
            Tap(views.CloseButton);
        }
        else if (_down) Release(_pointer);
        return true;
    }

    /// <summary>A press on the button in one frame, the release over it in the next.</summary>
    void Tap(Sumway.Engine.Ui.Button button)
    {
        var at = button.GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect.Center;
        if (!_down) Press(at);
        else Release(at);
    }

    UpgradeButton? FreeUpgrade()
    {
        var upgrades = Manager.Interface.Upgrades;
        foreach (var b in new UpgradeButton[] { upgrades.StartNumber, upgrades.Income })
            if (b.GameObject.ActiveInHierarchy && b.AcceptsPress && b.Rewarded) return b;
        return null;
    }

    /// <summary>The result screen's offer or the login bonus is waiting for a choice.</summary>
    bool OfferOpen => Manager.Interface.OfflineLogin.GameObject.ActiveInHierarchy
        || Manager.RewardControl is { } c && c.GameObject.ActiveInHierarchy
        || Manager.Interface.Roulette.GameObject.ActiveInHierarchy;

    /// <summary>
    /// An offer on screen is answered with a seeded choice, through presses on its buttons: claimed (on the bar, once the
    /// pointer is over the multiplier the bot picked) when an advertisement can pay for it, else skipped.
    /// </summary>
    bool AnswerOffer()
    {
        if (!OfferOpen) { _offerChoice = 0; return false; }
        if (!AnswersOffers) return true;
        var login = Manager.Interface.OfflineLogin;
        BasicRewardedAdControl? control = login.GameObject.ActiveInHierarchy ? login : Manager.RewardControl;
        bool waiting = control switch
        {
            OfflineLoginView v => v.IsWaiting,
            RewardedAdControl r => r.IsWaiting,
            _ => false,
        };
        if (control == null || !waiting || control.Claiming || !control.SkipButton.GameObject.ActiveInHierarchy)
        {
            if (_down) Release(_pointer);
            return true;
        }
        if (_down)
        {
            Release(_pointer);
            return true;
        }
        _policy ??= new RandomSource(RandomSource.Mix(World.Random.Seed, PolicyStream));
        if (_offerChoice == 0) _offerChoice = _policy.Value() < ClaimShare ? 1 + _policy.Range(0, 3) : -1;
        bool claim = _offerChoice > 0 && !control.ClaimUnavailable;
        if (claim && control is LouletteBar bar && LouletteBar.RatioAt(bar.PointerX) != BarTarget(_offerChoice)) return true;
        Press((claim ? control.ClaimButton : control.SkipButton).GetComponent<Sumway.Engine.Ui.RectTransform>()!.ScreenRect.Center);
        if (claim) OfferClaims++; else OfferSkips++;
        _offerChoice = 0;
        return true;
    }

    static int BarTarget(int choice) => choice switch { 1 => 5, 2 => 3, _ => 2 };

    UpgradeButton? CheapestAffordable()
    {
        var upgrades = Manager.Interface.Upgrades;
        return Cheaper(Cheaper(null, upgrades.StartNumber), upgrades.Income);
    }

    static UpgradeButton? Cheaper(UpgradeButton? best, UpgradeButton b)
    {
        if (!b.GameObject.ActiveInHierarchy || !b.AcceptsPress || b.Rewarded) return best;
        return best == null || b.NextCost < best.NextCost ? b : best;
    }

    void Press(Vector2 at)
    {
        _pointer = at;
        _down = true;
        World.Input.SetPointer(at, true);
    }

    void Release(Vector2 at)
    {
        _pointer = at;
        _down = false;
        World.Input.SetPointer(at, false);
    }

    /// <summary>The x across the road that scores best over the stretch ahead.</summary>
    float ChooseTarget(Level level, Player player)
    {
        var p = player.Transform.Position;
        float width = MathF.Max(0.3f, player.Width);
        float half = width / 2f;
        _road.Extent(p.Z, p.Z + 1.5f, out float left, out float right);
        if (left > right) { left = p.X - 1f; right = p.X + 1f; }

        float lookAhead = Casual?.LookAhead ?? LookAhead;
        _road.Gather(p.Z, lookAhead, _enemiesAhead, _decreasersAhead, _sawsAhead);
        ReadAhead(player, p.Z);
        _road.PrepareCover(p.Z, lookAhead);
        float best = p.X, bestScore = float.NegativeInfinity;
        for (float cx = left + half + Margin; cx <= right - half - Margin + 0.001f; cx += 0.1f)
        {
            float score = Score(level, player, cx, half) - MathF.Abs(cx - p.X) * 2f;
            if (score > bestScore) { bestScore = score; best = cx; }
        }
        if (float.IsNegativeInfinity(bestScore)) best = (left + right) / 2f;
        return best;
    }

    void ReadAhead(Player player, float z)
    {
        // A casual person treats every larger number in sight as a wall; the bot only those it can no longer round.
        float binding = Casual?.LookAhead ?? ReactionDistance;
        _numbersAhead.Clear();
        foreach (var enemy in _enemiesAhead)
        {
            if (!enemy.GameObject.ActiveInHierarchy || enemy.IsAbsorbed) continue;
            var e = enemy.Transform.Position;
            float nearness = 1f / (1f + 0.2f * MathF.Max(0f, e.Z - z));
            // Only a danger close ahead binds the lane; one further on can still be steered round.
            float danger = e.Z - z < binding ? 20000f : 40f * nearness;
            _numbersAhead.Add((e.X, e.Z, enemy.Number, enemy.ContactHalfWidth, 100f * nearness * MathF.Log2(2f + enemy.Number), danger));
        }
        _eatersAhead.Clear();
        foreach (var decreaser in _decreasersAhead)
        {
            if (!decreaser.GameObject.ActiveInHierarchy) continue;
            var d = decreaser.Transform.Position;
            float nearness = 1f / (1f + 0.2f * MathF.Max(0f, d.Z - z));
            int left = decreaser.Number - decreaser.DecreasedNumber;
            _eatersAhead.Add((d.X, decreaser.Width / 2f, left, d.Z - z < binding ? 20000f : 40f * nearness, 60f * nearness * MathF.Log2(2f + left)));
        }
        _hazardsAhead.Clear();
        foreach (var saw in _sawsAhead) _hazardsAhead.Add(saw.Transform.Position.X + saw.HazardOffsetX);
        _partitions.Clear();
        var partitions = player.PartitionTransforms; // by index: an enumerator of the list would be allocated
        for (int i = 0; i < partitions.Count; i++) _partitions.Add(partitions[i].Position.X);
    }

    float Score(Level level, Player player, float cx, float half)
    {
        var p = player.Transform.Position;
        float score = 0f;
        if (IsBlockedByPartition(p.X, cx)) return -1e9f;

        // Gaps and edges ahead, unless a jump carries the body over them.
        bool airborne = player.CurrentState == Player.State.Jumping;
        bool covered = true;
        for (int step = 0; step < _road.CoverSteps; step++)
        {
            float d = 0.5f * (step + 1), z = p.Z + d;
            if (!_road.SameCover(step)) covered = _road.Covers(step, cx - half * 0.6f, cx + half * 0.6f);
            if (!covered && !airborne && !_road.RampBefore(cx, p.Z, z))
            {
                score -= 4000f / d;
                break;
            }
        }

        // Numbers in this lane, met in order: absorbable ones add up, a larger one ends the run.
        long number = player.CurrentNumber;
        foreach (var e in _numbersAhead)
        {
            if (IsBlockedByPartition(cx, e.X) || _road.WallBetween(cx, e.X, e.Z)) continue;
            float reach = half + e.HalfWidth;
            float gap = MathF.Abs(e.X - cx);
            if (e.Number <= number)
            {
                // Aim well inside the overlap so the contact really happens.
                if (gap > reach - 0.08f) continue;
                number += e.Number;
                score += e.Gain;
            }
            else if (gap < reach + 0.12f) score -= e.Danger;
        }
        foreach (var d in _eatersAhead)
        {
            if (MathF.Abs(d.X - cx) > half + d.Reach) continue;
            score -= d.Left >= number ? d.Danger : d.Cost;
        }
        foreach (var x in _hazardsAhead)
        {
            if (MathF.Abs(x - cx) > half + 0.5f) continue;
            score -= 300f;
        }
        return score;
    }

    bool IsBlockedByPartition(float from, float to)
    {
        foreach (float px in _partitions)
        {
            if ((from < px && to > px) || (from >= px && to < px)) return true;
        }
        return false;
    }

    /// <summary>What the bot knows of the placed level, by role: road pieces, jumps, walls and obstacles along the road.</summary>
    sealed class RoadMap
    {
        readonly List<(float X0, float X1, float Z0, float Z1)> _roads = new();
        readonly List<(float X0, float X1)> _spans = new();
        readonly List<int> _spanStarts = new();
        readonly List<bool> _sameCover = new();
        readonly List<(float X0, float X1, float Z, float Reach)> _ramps = new();
        readonly List<(float X, float Z0, float Z1)> _walls = new();
        readonly List<ICourseNumber> _numbers = new();
        readonly List<ICourseEater> _eaters = new();
        readonly List<ICourseHazard> _hazards = new();
        ICourseNumber[] _enemies = [];

        public void Map(Level level)
        {
            _roads.Clear();
            _ramps.Clear();
            _walls.Clear();
            _numbers.Clear();
            _eaters.Clear();
            _hazards.Clear();
            // A component without the interface of its kind's role fails here, on the first level that has one.
            foreach (var kind in level.Kinds.All)
                foreach (var component in kind.Find(level))
                    Add(kind.Role, component);
            _enemies = _numbers.OrderBy(e => e.Transform.Position.Z).ToArray();
        }

        void Add(CourseRole role, Component component)
        {
            switch (role)
            {
                case CourseRole.Road:
                    var t = component.Transform;
                    var c = t.Position;
                    var s = t.LossyScale;
                    _roads.Add((c.X - s.X / 2f, c.X + s.X / 2f, c.Z - s.Z / 2f, c.Z + s.Z / 2f));
                    break;
                case CourseRole.Jump:
                    var ramp = (ICourseJump)component;
                    var r = ramp.Transform.Position;
                    float half = ramp.TakeOffWidth / 2f;
                    _ramps.Add((r.X - half, r.X + half, r.Z, r.Z + 2f * ramp.PeakDistance + 1f));
                    break;
                case CourseRole.Wall:
                    var wall = (ICourseWall)component;
                    var w = wall.Transform.Position;
                    _walls.Add((w.X, w.Z, w.Z + wall.Length));
                    break;
                case CourseRole.Number: _numbers.Add((ICourseNumber)component); break;
                case CourseRole.Eater: _eaters.Add((ICourseEater)component); break;
                case CourseRole.Hazard: _hazards.Add((ICourseHazard)component); break;
                case CourseRole.Passage: break;
            }
        }

        /// <summary>Whether a partition alongside <paramref name="z"/> separates the two x positions.</summary>
        public bool WallBetween(float x0, float x1, float z)
        {
            foreach (var w in _walls)
                if (z >= w.Z0 && z <= w.Z1 && (x0 < w.X) != (x1 < w.X)) return true;
            return false;
        }

        /// <summary>
        /// Notes the road pieces alongside each point ahead that the lanes of one decision are checked at (every
        /// 0.5 from <paramref name="z"/>): the same pieces for every lane, so they are looked up once.
        /// </summary>
        public void PrepareCover(float z, float lookAhead)
        {
            _spans.Clear();
            _spanStarts.Clear();
            for (float d = 0.5f; d <= lookAhead; d += 0.5f)
            {
                float at = z + d;
                _spanStarts.Add(_spans.Count);
                foreach (var r in _roads)
                    if (!(at < r.Z0 || at > r.Z1)) _spans.Add((r.X0, r.X1));
            }
            _spanStarts.Add(_spans.Count);
            _sameCover.Clear();
            for (int step = 0; step + 1 < _spanStarts.Count; step++) _sameCover.Add(step > 0 && SameSpans(step - 1, step));
        }

        bool SameSpans(int a, int b)
        {
            int a0 = _spanStarts[a], b0 = _spanStarts[b], n = _spanStarts[a + 1] - a0;
            if (_spanStarts[b + 1] - b0 != n) return false;
            for (int i = 0; i < n; i++)
                if (_spans[a0 + i] != _spans[b0 + i]) return false;
            return true;
        }

        /// <summary>Whether the <paramref name="step"/>th point has the same road pieces as the one before: every lane is
        /// then covered there as it was.</summary>
        public bool SameCover(int step) => _sameCover[step];

        /// <summary>Points noted by <see cref="PrepareCover"/>.</summary>
        public int CoverSteps => _spanStarts.Count - 1;

        /// <summary>Whether road lies under both <paramref name="x0"/> and <paramref name="x1"/> at the <paramref name="step"/>th point noted.</summary>
        public bool Covers(int step, float x0, float x1)
        {
            bool a = false, b = false;
            var spans = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_spans);
            for (int i = _spanStarts[step], end = _spanStarts[step + 1]; i < end; i++)
            {
                var r = spans[i];
                if (x0 >= r.X0 && x0 <= r.X1) a = true;
                if (x1 >= r.X0 && x1 <= r.X1) b = true;
            }
            return a && b;
        }

        public void Extent(float z0, float z1, out float left, out float right)
        {
            left = float.PositiveInfinity;
            right = float.NegativeInfinity;
            foreach (var r in _roads)
            {
                if (r.Z1 < z0 || r.Z0 > z1) continue;
                left = MathF.Min(left, r.X0);
                right = MathF.Max(right, r.X1);
            }
        }

        /// <summary>Whether a ramp between the body and <paramref name="z"/> throws it past that point.</summary>
        public bool RampBefore(float x, float fromZ, float z)
        {
            foreach (var r in _ramps)
                if (x >= r.X0 && x <= r.X1 && r.Z >= fromZ && r.Z <= z && z <= r.Reach) return true;
            return false;
        }

        /// <summary>Fills the lists with what lies between just behind the body and <paramref name="lookAhead"/> ahead.</summary>
        public void Gather(float z, float lookAhead, List<ICourseNumber> enemies, List<ICourseEater> decreasers, List<ICourseHazard> saws)
        {
            enemies.Clear();
            decreasers.Clear();
            saws.Clear();
            foreach (var e in _enemies)
            {
                float ez = e.Transform.Position.Z;
                if (ez < z - 0.6f) continue;
                if (ez > z + lookAhead) break;
                enemies.Add(e);
            }
            foreach (var d in _eaters)
            {
                float dz = d.Transform.Position.Z;
                if (dz >= z - 0.6f && dz <= z + lookAhead) decreasers.Add(d);
            }
            foreach (var s in _hazards)
            {
                float sz = s.Transform.Position.Z;
                if (sz >= z - 0.5f && sz <= z + lookAhead * 0.6f) saws.Add(s);
            }
        }
    }
}
