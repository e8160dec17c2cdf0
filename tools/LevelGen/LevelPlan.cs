/// <summary>The difficulty of one generated level: how long, how fast, how tight the choices, which obstacles.</summary>
sealed record LevelPlan(int Level, float T, int Segments, float Speed, float GoodRatio, float BadRatio,
    float DecreaserRatio, float SawSpeed, Segment[] Pool, Segment? Feature)
{
    public const int FirstGenerated = 7;
    public const int LastLevel = 34;

    /// <summary>
    /// Levels rise from short runs of numbers and one decreaser to long runs mixing every obstacle. Each level
    /// features one kind (it appears at least twice); the features cycle so that every kind recurs along the table.
    /// </summary>
    public static LevelPlan For(int level)
    {
        float t = (level - FirstGenerated) / (float)(LastLevel - FirstGenerated);
        // Numbers to take come up more often than the obstacles, so that the number keeps growing along the run.
        var pool = new List<Segment> { Segment.Pair, Segment.Pair, Segment.Trio, Segment.Stream, Segment.Stream, Segment.DecreaserWall };
        if (level >= 8) pool.Add(Segment.MovingSaw);
        if (level >= 9) pool.Add(Segment.RampGap);
        if (level >= 10) pool.Add(Segment.DecreaserLane);
        if (level >= 11) pool.Add(Segment.Lanes);
        if (level >= 13) pool.Add(Segment.Gate);
        if (level >= 14) pool.Add(Segment.Narrow);
        if (level >= 16) pool.Add(Segment.SawPair);
        Segment[] features =
        [
            Segment.DecreaserWall, Segment.MovingSaw, Segment.RampGap, Segment.DecreaserLane, Segment.Lanes,
            Segment.RampGap, Segment.Gate, Segment.Narrow, Segment.Lanes, Segment.SawPair, Segment.Gate,
        ];
        var feature = features[(level - FirstGenerated) % features.Length];
        if (!pool.Contains(feature)) feature = pool[^1];
        return new LevelPlan(
            level, t,
            Segments: 8 + (int)MathF.Round(7f * t),
            Speed: 0.12f + 0.03f * t,
            GoodRatio: 0.7f + 0.15f * t,
            BadRatio: 2.6f - 1.1f * t,
            DecreaserRatio: 0.15f + 0.15f * t,
            SawSpeed: 0.02f + 0.025f * t,
            Pool: pool.ToArray(),
            Feature: feature);
    }

    /// <summary>
    /// The number a good run should carry to the goal: from about 150 on the first generated level to about 12,000
    /// on the last, so that later goals break more panels.
    /// </summary>
    public float TargetNumber => 150f * MathF.Pow(80f, T);

    public string Describe() =>
        $"level {Level}, difficulty {T:0.00}: {Segments} stretches at speed {Speed:0.000}, featuring {Feature}";
}

enum Segment { Pair, Trio, Stream, DecreaserWall, DecreaserLane, MovingSaw, SawPair, RampGap, Lanes, Gate, Narrow }
