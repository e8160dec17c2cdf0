/// <summary>The difficulty of one generated level: how long, how fast, how tight the choices, which obstacles.</summary>
sealed record LevelPlan(int Level, float T, float Pressure, int Segments, float Speed, float GoodRatio, float BadRatio,
    float DecreaserRatio, float SawSpeed, Segment[] Pool, Segment? Feature)
{
    public const int FirstGenerated = 7;
    public const int LastLevel = 200;

    /// <summary>The start number a player is expected to have bought by this level (1-based); see <see cref="ExpectedStart"/>.</summary>
    public static int StartNumber(int level) => ExpectedStart.At(level);

    /// <summary>
    /// How hard the level presses a casual player, 0 to 1: a base that rises with the contents up to level 34 and then
    /// holds, so that every ten from level 11 on fails about one casual run in five; the last three levels of each ten
    /// step up and the first of the next ten is a breather.
    /// </summary>
    public static float PressureFor(int level)
    {
        float rise = Math.Clamp((level - FirstGenerated) / 27f, 0f, 1f);
        float step = ((level - 1) % 10) switch { 0 => -0.15f, 7 => 0.2f, 8 => 0.28f, 9 => 0.4f, _ => 0f };
        return Math.Clamp(0.47f + 0.15f * rise + step, 0f, 1f);
    }

    /// <summary>
    /// Levels rise from short runs of numbers and one decreaser to long runs mixing every obstacle. Each level
    /// features one kind (it appears at least twice); the features cycle so that every kind recurs along the table.
    /// </summary>
    public static LevelPlan For(int level)
    {
        float t = Math.Min(1f, (level - FirstGenerated) / 27f);
        float pressure = PressureFor(level);
        // Numbers to take come up more often than the obstacles, so that the number keeps growing along the run.
        var pool = new List<Segment> { Segment.Pair, Segment.Pair, Segment.Trio, Segment.Stream, Segment.Stream, Segment.DecreaserWall };
        if (level >= 8) pool.Add(Segment.MovingSaw);
        if (level >= 9) pool.Add(Segment.RampGap);
        if (level >= 10) pool.Add(Segment.DecreaserLane);
        if (level >= 11) pool.Add(Segment.Lanes);
        if (level >= 13) pool.Add(Segment.Gate);
        if (level >= 14) pool.Add(Segment.Narrow);
        if (level >= 16) pool.Add(Segment.SawPair);
        // Weaves through larger numbers come up more often as the pressure grows.
        if (level >= 8) pool.Add(Segment.Slalom);
        if (pressure > 0.45f) pool.Add(Segment.Slalom);
        if (pressure > 0.7f) { pool.Add(Segment.Slalom); pool.Add(Segment.Squeeze); }
        // The last three of each ten weave more, so that they are hard by design rather than by the draw.
        if (IsHardInTen(level)) { pool.Add(Segment.Slalom); pool.Add(Segment.Slalom); }
        Segment[] features =
        [
            Segment.DecreaserWall, Segment.MovingSaw, Segment.RampGap, Segment.DecreaserLane, Segment.Lanes,
            Segment.RampGap, Segment.Gate, Segment.Narrow, Segment.Lanes, Segment.SawPair, Segment.Gate,
        ];
        var feature = IsHardInTen(level) ? Segment.Slalom : features[(level - FirstGenerated) % features.Length];
        if (!pool.Contains(feature)) feature = pool[^1];
        return new LevelPlan(
            level, t, pressure,
            Segments: 10 + (int)MathF.Round(2f * t),
            Speed: 0.125f + 0.04f * pressure,
            GoodRatio: 0.7f + 0.15f * t,
            BadRatio: 2.6f - 1.1f * t,
            DecreaserRatio: 0.15f + 0.15f * t,
            SawSpeed: 0.02f + 0.025f * t,
            Pool: pool.ToArray(),
            Feature: feature);
    }

    static bool IsHardInTen(int level) => (level - 1) % 10 >= 7;

    /// <summary>
    /// The number a good run should carry to the goal: from about 150 on the first generated level to about 12,000
    /// at level 34, then rising a little with every level, so that later goals break more panels.
    /// </summary>
    public float TargetNumber => 150f * MathF.Pow(80f, T) * (1f + 0.05f * MathF.Max(0, Level - 34));

    public string Describe() =>
        $"level {Level}, difficulty {T:0.00}, pressure {Pressure:0.00}, start number {StartNumber(Level)}: {Segments} stretches at speed {Speed:0.000}, featuring {Feature}";
}

enum Segment { Pair, Trio, Stream, DecreaserWall, DecreaserLane, MovingSaw, SawPair, RampGap, Lanes, Gate, Narrow, Slalom, Squeeze }
