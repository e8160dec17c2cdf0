/// <summary>
/// Where across the road the bot steers: every lane the body fits in is scored over the stretch the profile sees
/// (gaps and edges, numbers it can absorb or not, decreasers, saws, partitions), less the way to get there, and the
/// best lane wins.
/// </summary>
public static class LaneChooser
{
    // Room kept between the body and the road's edge.
    const float Margin = 0.15f;

    /// <summary>The x across the road that scores best over the stretch ahead.</summary>
    public static float Choose(RoadMap road, Player player, IPlayerProfile profile)
    {
        var p = player.Transform.Position;
        float width = MathF.Max(0.3f, player.Width);
        float half = width / 2f;
        road.Extent(p.Z, p.Z + 1.5f, out float left, out float right);
        if (left > right) { left = p.X - 1f; right = p.X + 1f; }

        float lookAhead = profile.LookAhead;
        road.Gather(p.Z, lookAhead);
        road.PrepareCover(p.Z, lookAhead);
        float best = p.X, bestScore = float.NegativeInfinity;
        for (float cx = left + half + Margin; cx <= right - half - Margin + 0.001f; cx += 0.1f)
        {
            float score = Score(road, player, profile.BindingDistance, cx, half) - MathF.Abs(cx - p.X) * 2f;
            if (score > bestScore) { bestScore = score; best = cx; }
        }
        if (float.IsNegativeInfinity(bestScore)) best = (left + right) / 2f;
        return best;
    }

    static float Score(RoadMap road, Player player, float binding, float cx, float half)
    {
        var p = player.Transform.Position;
        float score = 0f;
        if (IsBlockedByPartition(player, p.X, cx)) return -1e9f;

        // Gaps and edges ahead, unless a jump carries the body over them.
        bool airborne = player.CurrentState == Player.State.Jumping;
        for (int step = 0; step < road.CoverSteps; step++)
        {
            float d = 0.5f * (step + 1), z = p.Z + d;
            if (!road.Covers(step, cx - half * 0.6f, cx + half * 0.6f) && !airborne && !road.RampBefore(cx, p.Z, z))
            {
                score -= 4000f / d;
                break;
            }
        }

        // Numbers in this lane, met in order: absorbable ones add up, a larger one ends the run.
        long number = player.CurrentNumber;
        foreach (var enemy in road.NumbersAhead)
        {
            if (!enemy.GameObject.ActiveInHierarchy || enemy.IsAbsorbed) continue;
            var e = enemy.Transform.Position;
            if (IsBlockedByPartition(player, cx, e.X) || road.WallBetween(cx, e.X, e.Z)) continue;
            float reach = half + enemy.ContactHalfWidth;
            float gap = MathF.Abs(e.X - cx);
            float nearness = 1f / (1f + 0.2f * MathF.Max(0f, e.Z - p.Z));
            if (enemy.Number <= number)
            {
                // Aim well inside the overlap so the contact really happens.
                if (gap > reach - 0.08f) continue;
                number += enemy.Number;
                score += 100f * nearness * MathF.Log2(2f + enemy.Number);
            }
            else if (gap < reach + 0.12f)
            {
                // Only a danger close ahead binds the lane; one further on can still be steered round.
                score -= e.Z - p.Z < binding ? 20000f : 40f * nearness;
            }
        }
        foreach (var decreaser in road.EatersAhead)
        {
            if (!decreaser.GameObject.ActiveInHierarchy) continue;
            var d = decreaser.Transform.Position;
            if (MathF.Abs(d.X - cx) > half + decreaser.Width / 2f) continue;
            float nearness = 1f / (1f + 0.2f * MathF.Max(0f, d.Z - p.Z));
            int left = decreaser.Number - decreaser.DecreasedNumber;
            if (left >= number) score -= d.Z - p.Z < binding ? 20000f : 40f * nearness;
            else score -= 60f * nearness * MathF.Log2(2f + left);
        }
        foreach (var saw in road.HazardsAhead)
        {
            var s = saw.Transform.Position;
            if (MathF.Abs(s.X + saw.HazardOffsetX - cx) > half + 0.5f) continue;
            score -= 300f;
        }
        return score;
    }

    static bool IsBlockedByPartition(Player player, float from, float to)
    {
        foreach (var partition in player.PartitionTransforms)
        {
            float px = partition.Position.X;
            if ((from < px && to > px) || (from >= px && to < px)) return true;
        }
        return false;
    }
}
