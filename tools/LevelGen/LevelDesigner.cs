/// <summary>
/// Lays out one level along the road from its plan: stretch after stretch, keeping track of the number a good run
/// carries at each point so that every choice has an absorbable number, every danger is larger than that, and
/// every decreaser leaves something. Road pieces are cut where a ramp's gap, a route gate or a narrow stretch needs it.
/// </summary>
sealed class LevelDesigner(LevelPlan plan, int variant = 0)
{
    const float Width = 5f;
    const float Lane = 1.35f;
    // Beside a wall the numbers stand a little further out, so none reaches over it.
    const float WallLane = 1.55f;

    readonly Random _rng = new(plan.Level * 7919 + 17 + 104729 * variant);
    readonly List<RoadSpec> _roads = new();
    readonly List<EnemySpec> _enemies = new();
    readonly List<DecreaserSpec> _decreasers = new();
    readonly List<SawSpec> _saws = new();
    readonly List<RampSpec> _ramps = new();
    readonly List<PartitionSpec> _partitions = new();
    readonly List<GateSpec> _gates = new();
    float _z = 6f, _cx, _roadStart = -6f, _roadWidth = Width;
    // What a good run carries (dangers are sized above it) and what a weak one does (numbers to take are sized below it).
    // A good run starts from the number the upgrades are expected to give by now; a weak one from the bare default,
    // so that a player who never upgraded can still get through.
    long _n = LevelPlan.StartNumber(plan.Level), _low = 2;

    public sealed record Result(LevelFile File, long ExpectedNumber);

    public Result Design()
    {
        var order = Order();
        for (int i = 0; i < order.Count; i++)
        {
            Lay(order[i]);
            // A run-up after the first choice: a late player still crossing to its lane from the middle of the road
            // would meet the next choice at once, on every try, however slowly the retries run.
            if (i == 0) _z += 4f;
        }
        if (_cx != 0f) Gate();
        // A run-up before the closing trio: straight after another choice, a late player is still crossing the road
        // and the trio's danger, on an outer lane, would be hard to miss.
        _z += 4f;
        Trio();
        float goal = _z + 4f;
        CloseRoad(goal);
        var (fullSizeNumber, characterSize, defaultSize) = BodySize.For(LevelPlan.StartNumber(plan.Level), _n);
        var file = new LevelFile
        {
            MaximumSizeNumber = fullSizeNumber,
            CharacterSize = characterSize,
            DefaultSize = defaultSize,
            GoalDistance = goal,
            Player = new PlayerSpec { Speed = Round(plan.Speed, 3) },
            Roads = _roads.ToArray(),
            Enemies = _enemies.ToArray(),
            Decreasers = _decreasers.ToArray(),
            Saws = _saws.ToArray(),
            Ramps = _ramps.ToArray(),
            Partitions = _partitions.ToArray(),
            Gates = _gates.ToArray(),
        };
        return new Result(file, _n);
    }

    /// <summary>A gentle pair first, the feature twice, the rest drawn from the pool without repeating a kind back to back.</summary>
    List<Segment> Order()
    {
        var order = new List<Segment> { Segment.Pair };
        int a = 2, b = Math.Max(3, plan.Segments - 2);
        for (int i = 1; i < plan.Segments; i++)
        {
            Segment s;
            if (plan.Feature is Segment f && (i == a || i == b)) s = f;
            else
            {
                do s = plan.Pool[_rng.Next(plan.Pool.Length)];
                while (s == order[^1] || (s == Segment.Gate && order.Contains(Segment.Gate) && plan.Feature != Segment.Gate));
            }
            order.Add(s);
        }
        return order;
    }

    void Lay(Segment s)
    {
        // Obstacles that take from the number wait until there is something to take.
        if (_n < 12 && s is Segment.DecreaserWall or Segment.DecreaserLane or Segment.MovingSaw or Segment.SawPair) s = Segment.Pair;
        switch (s)
        {
            case Segment.Pair: Pair(); break;
            case Segment.Trio: Trio(); break;
            case Segment.Stream: Stream(); break;
            case Segment.DecreaserWall: DecreaserWall(); break;
            case Segment.DecreaserLane: DecreaserLane(); break;
            case Segment.MovingSaw: MovingSaw(); break;
            case Segment.SawPair: SawPair(); break;
            case Segment.RampGap: RampGap(); break;
            case Segment.Lanes: Lanes(); break;
            case Segment.Gate: Gate(); break;
            case Segment.Narrow: Narrow(); break;
            case Segment.Slalom: Slalom(); break;
            case Segment.Squeeze: Squeeze(); break;
        }
    }

    float U(float a, float b) => a + (b - a) * (float)_rng.NextDouble();
    int Side() => _rng.Next(2) == 0 ? -1 : 1;
    int Good(float scale = 1f) => (int)Math.Max(1, MathF.Round(_low * plan.GoodRatio * scale * U(0.85f, 1f)));
    int Bad() => (int)Math.Min(int.MaxValue / 4, _n * plan.BadRatio * U(0.95f, 1.25f)) + 2;
    static float Round(float v, int digits = 2) => MathF.Round(v, digits);

    void Enemy(float x, float z, long number) =>
        _enemies.Add(new EnemySpec { X = Round(_cx + x), Z = Round(z), Number = (int)Math.Clamp(number, 1, int.MaxValue / 4) });

    void CloseRoad(float end) =>
        _roads.Add(new RoadSpec { X = Round(_cx), Z = Round(_roadStart), Length = Round(end - _roadStart), Width = _roadWidth });

    void OpenRoad(float start, float width = Width)
    {
        _roadStart = start;
        _roadWidth = width;
    }

    /// <summary>One number to take and one to avoid; sometimes two to take, one worth more.</summary>
    void Pair()
    {
        int side = Side();
        int good = Good();
        Enemy(side * Lane, _z + 2f, good);
        if (_rng.NextDouble() < 0.3) Enemy(-side * Lane, _z + 2f, Math.Max(1, good / 3));
        else Enemy(-side * Lane, _z + 2f, Bad());
        Take(good);
        _z += 8f;
    }

    /// <summary>Both runs take this; a good run also takes the extras a weak one misses.</summary>
    void Take(long sure, long extra = 0)
    {
        _n += sure + extra;
        _low += sure;
    }

    void Lose(long good, long weak)
    {
        _n = Math.Max(1, _n - good);
        _low = Math.Max(1, _low - weak);
    }

    /// <summary>Three numbers abreast: a larger one on one edge, the best on the other, a smaller one between.</summary>
    void Trio()
    {
        // The danger sits on an outer lane: a wide number beside it in the middle could not pass without touching it.
        int side = Side();
        int good = Good();
        Enemy(side * 1.7f, _z + 2f, good);
        Enemy(0f, _z + 2f, Math.Max(1, good / 2));
        Enemy(-side * 1.7f, _z + 2f, Bad());
        Take(good, Math.Max(1, good / 2));
        _z += 8f;
    }

    /// <summary>Three numbers one behind the other in a lane, a larger one in the other lane.</summary>
    void Stream()
    {
        int side = Side();
        int count = 3 + (int)MathF.Round(2f * plan.T);
        for (int i = 0; i < count; i++)
        {
            int small = Good(0.45f);
            Enemy(side * Lane, _z + 1f + 2.5f * i, small);
            Take(small);
        }
        Enemy(-side * Lane, _z + 3.5f, Bad());
        _z += 5f + 2.5f * count;
    }

    /// <summary>A decreaser across the whole road: it eats a share of the number, whatever the lane.</summary>
    void DecreaserWall()
    {
        // Sized so that a run that missed the extras still comes through: what fails a run is steering, not arithmetic.
        int take = (int)Math.Max(1, Math.Min(_n * plan.DecreaserRatio, _low * 0.6f));
        _decreasers.Add(new DecreaserSpec
        {
            X = Round(_cx), Z = Round(_z + 2f), Number = take, Width = Width - 0.3f, Length = 3f, MoveDistance = 3f, PlayerSpeed = 0.07f,
        });
        Lose(take, take);
        _z += 12f;
    }

    /// <summary>A decreaser in one lane, and in the other either a number to take or one that breaks the body.</summary>
    void DecreaserLane()
    {
        int side = Side();
        int take = (int)Math.Max(1, Math.Min(_n * 0.45f, _low * 0.35f));
        _decreasers.Add(new DecreaserSpec
        {
            X = Round(_cx + side * Lane), Z = Round(_z + 2f), Number = take, Width = 2.1f, Length = 3f, MoveDistance = 3f, PlayerSpeed = 0.06f,
        });
        if (_rng.NextDouble() < 0.35)
        {
            Enemy(-side * Lane, _z + 2.5f, Bad());
            Lose(take, take);
        }
        else
        {
            int good = Good(0.6f);
            Enemy(-side * Lane, _z + 2.5f, good);
            Take(0, good);
            Lose(0, take);
        }
        _z += 12f;
    }

    /// <summary>A blade sliding across the road, then a number behind it.</summary>
    void MovingSaw()
    {
        _saws.Add(new SawSpec
        {
            X = Round(_cx), Z = Round(_z + 3f), RailLength = Width - 0.4f, StartPosition = Round(U(-1f, 1f)), StartVelocity = Round(plan.SawSpeed, 3),
        });
        int good = Good(0.7f);
        Enemy(Side() * Lane, _z + 7.5f, good);
        _n = (long)(_n * 0.9f) + good;
        _low = (long)(_low * 0.7f) + good;
        _z += 11f;
    }

    /// <summary>Two standing blades on the outer lanes; the way through is the middle.</summary>
    void SawPair()
    {
        _saws.Add(new SawSpec { X = Round(_cx - 1.75f), Z = Round(_z + 3f) });
        _saws.Add(new SawSpec { X = Round(_cx + 1.75f), Z = Round(_z + 3f) });
        int good = Good(0.8f);
        Enemy(0f, _z + 6.5f, good);
        _n = (long)(_n * 0.95f) + good;
        _low = (long)(_low * 0.75f) + good;
        _z += 10f;
    }

    /// <summary>A ramp before a gap in the road; a narrow ramp leaves lanes that end in the void.</summary>
    void RampGap()
    {
        float rampZ = _z + 3f;
        float width = plan.T < 0.45f ? Width : 2.4f;
        _ramps.Add(new RampSpec { X = Round(_cx), Z = Round(rampZ), Width = width, Length = 1.2f, PeakHeight = 1.2f, PeakDistance = 2.8f });
        CloseRoad(rampZ + 2.5f);
        OpenRoad(rampZ + 5f);
        int good = Good(0.6f);
        Enemy(Side() * Lane * 0.6f, rampZ + 9f, good);
        Take(good);
        _z = rampZ + 12f;
    }

    /// <summary>A wall splits the road: one lane is worth more than the other; choose before the wall begins.</summary>
    void Lanes()
    {
        float length = Round(10f + 6f * plan.T);
        _partitions.Add(new PartitionSpec { X = Round(_cx), Z = Round(_z + 2f), Length = length, Height = 0.55f });
        int rich = Side();
        long richSum = 0;
        for (int i = 0; i < 3; i++)
        {
            int k = Good(0.35f);
            Enemy(rich * WallLane, _z + 3.5f + i * (length - 3f) / 3f, k);
            richSum += k;
        }
        int poor = Good(0.3f);
        Enemy(-rich * WallLane, _z + 3.5f, poor);
        if (_rng.NextDouble() < 0.5) Enemy(-rich * WallLane, _z + 3.5f + length / 2f, Good(0.2f));
        Take(poor, richSum - poor);
        _z += length + 5f;
    }

    /// <summary>A gate across the road flies the body onto another route beside this one (or back to the middle one).</summary>
    void Gate()
    {
        float dx = _cx == 0f ? Side() * 5.4f : -_cx;
        float gateZ = _z + 2f;
        _gates.Add(new GateSpec { X = Round(_cx), Z = Round(gateZ), Width = Width, Destination = [Round(dx), 0f, 10f] });
        CloseRoad(gateZ + 1.5f);
        _cx += dx;
        OpenRoad(gateZ + 8.5f);
        _z = gateZ + 11f;
        int good = Good(0.5f);
        Enemy(Side() * Lane * 0.7f, _z + 1f, good);
        Take(good);
        _z += 5f;
    }

    /// <summary>The road narrows to one side for a stretch; numbers sit near its edge.</summary>
    void Narrow()
    {
        float offset = Side() * 1.1f;
        float start = _z + 1f, end = _z + 12f;
        CloseRoad(start);
        _roads.Add(new RoadSpec { X = Round(_cx + offset), Z = Round(start), Length = Round(end - start), Width = 2.8f });
        for (int i = 0; i < 2; i++)
        {
            int good = Good(0.4f);
            Enemy(offset + (i == 0 ? 0.5f : -0.5f), start + 3f + 4f * i, good);
            Take(0, good);
        }
        OpenRoad(end);
        _z = end + 1f;
    }

    /// <summary>
    /// Rows of a larger number and a smaller one, the larger switching lanes from row to row: the body has to weave,
    /// and the rows come closer together as the pressure grows.
    /// </summary>
    void Slalom()
    {
        int rows = 3 + (int)MathF.Round(2f * plan.Pressure);
        float gap = 6.5f - 3f * plan.Pressure;
        int side = Side();
        for (int i = 0; i < rows; i++)
        {
            float z = _z + 2f + gap * i;
            int good = Good(0.3f);
            Enemy(side * Lane, z, Bad());
            Enemy(-side * Lane, z, good);
            Take(good);
            side = -side;
        }
        _z += 6f + gap * rows;
    }

    /// <summary>Two larger numbers on the outer lanes with a narrow way between them, a number to take in it.</summary>
    void Squeeze()
    {
        float z = _z + 3f;
        float off = 1.95f - 0.25f * plan.Pressure;
        Enemy(-off, z, Bad());
        Enemy(off, z, Bad());
        int good = Good(0.4f);
        Enemy(0f, z - 0.2f, good);
        Take(good);
        _z += 9f;
    }
}
