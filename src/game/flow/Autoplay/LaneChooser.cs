/// <summary>
/// Where across the road the bot steers: every lane the body fits in is scored over the stretch the profile sees
/// (gaps and edges, numbers it can absorb or not, decreasers, saws, partitions), less the way to get there, and the
/// best lane wins.
/// </summary>
public sealed class LaneChooser
{
    // Room kept between the body and the road's edge.
    const float Margin = 0.15f;

    // What lies ahead, read once per decision (the lanes score against these): where each stands, what it holds, and
    // what meeting it is worth, which does not depend on the lane.
    readonly List<(float X, float Z, int Number, float HalfWidth, float Gain, float Danger)> _numbersAhead = new();
    readonly List<(float X, float Reach, int Left, float Danger, float Cost)> _eatersAhead = new();
    readonly List<float> _hazardsAhead = new();
    readonly List<float> _partitions = new();

    /// <summary>The x across the road that scores best over the stretch ahead.</summary>
    public float Choose(RoadMap road, Player player, IPlayerProfile profile)
    {
        var p = player.Transform.Position;
        float width = MathF.Max(0.3f, player.Width);
        float half = width / 2f;
        road.Extent(p.Z, p.Z + 1.5f, out float left, out float right);
        if (left > right) { left = p.X - 1f; right = p.X + 1f; }

        float lookAhead = profile.LookAhead;
        road.Gather(p.Z, lookAhead);
        ReadAhead(road, player, p.Z, profile.BindingDistance);
        road.PrepareCover(p.Z, lookAhead);
        float best = p.X, bestScore = float.NegativeInfinity;
        for (float cx = left + half + Margin; cx <= right - half - Margin + 0.001f; cx += 0.1f)
        {
            float score = Score(road, player, cx, half) - MathF.Abs(cx - p.X) * 2f;
            if (score > bestScore) { bestScore = score; best = cx; }
        }
        if (float.IsNegativeInfinity(bestScore)) best = (left + right) / 2f;
        return best;
    }

    void ReadAhead(RoadMap road, Player player, float z, float binding)
    {
        _numbersAhead.Clear();
        foreach (var enemy in road.NumbersAhead)
        {
            if (!enemy.GameObject.ActiveInHierarchy || enemy.IsAbsorbed) continue;
            var e = enemy.Transform.Position;
            float nearness = 1f / (1f + 0.2f * MathF.Max(0f, e.Z - z));
            // Only a danger close ahead binds the lane; one further on can still be steered round.
            float danger = e.Z - z < binding ? 20000f : 40f * nearness;
            _numbersAhead.Add((e.X, e.Z, enemy.Number, enemy.ContactHalfWidth, 100f * nearness * MathF.Log2(2f + enemy.Number), danger));
        }
        _eatersAhead.Clear();
        foreach (var decreaser in road.EatersAhead)
        {
            if (!decreaser.GameObject.ActiveInHierarchy) continue;
            var d = decreaser.Transform.Position;
            float nearness = 1f / (1f + 0.2f * MathF.Max(0f, d.Z - z));
            int left = decreaser.Number - decreaser.DecreasedNumber;
            _eatersAhead.Add((d.X, decreaser.Width / 2f, left, d.Z - z < binding ? 20000f : 40f * nearness, 60f * nearness * MathF.Log2(2f + left)));
        }
        _hazardsAhead.Clear();
        foreach (var saw in road.HazardsAhead) _hazardsAhead.Add(saw.Transform.Position.X + saw.HazardOffsetX);
        _partitions.Clear();
        var partitions = player.PartitionTransforms; // by index: an enumerator of the list would be allocated
        for (int i = 0; i < partitions.Count; i++) _partitions.Add(partitions[i].Position.X);
    }

    float Score(RoadMap road, Player player, float cx, float half)
    {
        var p = player.Transform.Position;
        float score = 0f;
        if (IsBlockedByPartition(p.X, cx)) return -1e9f;

        // Gaps and edges ahead, unless a jump carries the body over them.
        bool airborne = player.CurrentState == Player.State.Jumping;
        bool covered = true;
        for (int step = 0; step < road.CoverSteps; step++)
        {
            float d = 0.5f * (step + 1), z = p.Z + d;
            if (!road.SameCover(step)) covered = road.Covers(step, cx - half * 0.6f, cx + half * 0.6f);
            if (!covered && !airborne && !road.RampBefore(cx, p.Z, z))
            {
                score -= 4000f / d;
                break;
            }
        }

        // Numbers in this lane, met in order: absorbable ones add up, a larger one ends the run.
        long number = player.CurrentNumber;
        foreach (var e in _numbersAhead)
        {
            if (IsBlockedByPartition(cx, e.X) || road.WallBetween(cx, e.X, e.Z)) continue;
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
}
