/*
 * Checks that tweens on transforms and materials follow the right path and finish on the right
 * value. Each test works in its own TweenTestWorld, starts a tween, steps the world by frames of
 * 1/60 s and samples the result, so a 0.5 s tween is due to end at frame 30. The punch and shake
 * tests share a pose set up by Placed and sample it through Read, which lets one test body cover
 * position, scale and rotation. Several tests step one frame more than the duration needs, so that
 * rounding in the summed time cannot leave the tween just short of its end.
 */
using System.Numerics;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;

namespace Sumway.Engine.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>
    /// Uneven fractions make a return to the start that is only approximate show up in the exact
    /// comparisons. Placed also uses it as the scale and, times 20, as Euler angles of about (7.4,
    /// -22.6, 54.2) degrees.
    /// </summary>
    static readonly Vector3 Start = new(0.37f, -1.13f, 2.71f);

    public enum Channel { Position, Scale, Rotation }

    /// <summary>
    /// Puts the child under a moved and rotated parent, so local and world values differ and a
    /// tween that mixes up the two spaces fails. The local pose is set after SetParent, so it is
    /// the pose in the parent's space.
    /// </summary>
    static Transform Placed(TweenTestWorld w)
    {
        var parent = w.Object("parent").Transform;
        parent.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.LocalRotation = Rotation.Euler(10f, 20f, 30f);
        var t = w.Object("child").Transform;
        t.SetParent(parent, false);
        t.LocalPosition = Start;
        t.LocalScale = Start;
        t.LocalRotation = Rotation.Euler(Start * 20f);
        return t;
    }

    /// <summary>
    /// Rotation takes the default arm and comes back as Euler angles in degrees. One rotation can
    /// have several Euler triples, so the tests compare rotations by the angle between them and not
    /// through these vectors.
    /// </summary>
    static Vector3 Read(Transform t, Channel c) => c switch
    {
        Channel.Position => t.LocalPosition,
        Channel.Scale => t.LocalScale,
        _ => Rotation.ToEuler(t.LocalRotation),
    };

    /// <summary>
    /// The rows vary channel, vibrato, elasticity and ease together, and every one must end on the
    /// start value whatever the swings in between did.
    /// </summary>
    [Theory]
    [InlineData(Channel.Position, 10, 1f, Ease.OutQuad)]
    [InlineData(Channel.Scale, 1, 1f, Ease.Linear)]
    [InlineData(Channel.Rotation, 10, 0.5f, Ease.OutQuad)]
    [InlineData(Channel.Position, 7, 0f, Ease.OutBack)] // an overshooting ease must not throw the path off its end
    public void Punch_moves_away_and_returns_exactly_to_the_start(Channel channel, int vibrato, float elasticity, Ease ease)
    {
        using var w = new TweenTestWorld();
        var t = Placed(w);
        var before = Read(t, channel);
        var rotationBefore = t.LocalRotation;
        // The rotation punch is in degrees and the others are in units, so the threshold below
        // scales with its length: 7.5 degrees for rotation, about 0.18 for position and scale.
        var punch = channel == Channel.Rotation ? new Vector3(0f, 0f, 30f) : new Vector3(0.5f, 0.5f, 0f);
        var tween = channel switch
        {
            Channel.Position => t.TweenPunchPosition(punch, 0.4f, vibrato, elasticity),
            Channel.Scale => t.TweenPunchScale(punch, 0.4f, vibrato, elasticity),
            _ => t.TweenPunchRotation(punch, 0.4f, vibrato, elasticity),
        };
        tween.SetEase(ease);
        float furthest = 0f;
        // 24 frames of 1/60 s are exactly the 0.4 s of the tween, so it must complete on the last
        // pass without a spare frame.
        for (int i = 0; i < 24; i++)
        {
            w.Frames(1);
            furthest = MathF.Max(furthest, channel == Channel.Rotation
                ? Rotation.Angle(rotationBefore, t.LocalRotation)
                : Vector3.Distance(before, Read(t, channel)));
        }
        Assert.True(tween.IsComplete);
        // Sampled once a frame, a fast-eased punch may skip its peak, but it must move well away.
        Assert.True(furthest > punch.Length() * 0.25f, $"only moved {furthest}");
        // Position and scale must match bit for bit, so the end has to be the stored start value
        // and not a sum of offsets. Rotation gets a small tolerance because the angle is itself
        // computed with rounding.
        if (channel == Channel.Rotation) Assert.True(Rotation.Angle(rotationBefore, t.LocalRotation) < 1e-3f);
        else Assert.Equal(before, Read(t, channel)); // exact
    }

    /// <summary>
    /// With elasticity 0 the punch swings between the start and the punched side only. The object
    /// starts at x = 0, so a swing past the start would make x negative and pull lowest below 0.
    /// </summary>
    [Fact]
    public void Punch_elasticity_zero_never_goes_past_the_start()
    {
        using var w = new TweenTestWorld();
        var t = w.Object().Transform;
        t.TweenPunchPosition(new Vector3(1f, 0f, 0f), 1f, 5, 0f).SetEase(Ease.Linear);
        float lowest = 0f, highest = 0f;
        int crossings = 0;
        float previous = 0f;
        for (int i = 0; i < 61; i++)
        {
            w.Frames(1);
            float x = t.LocalPosition.X;
            lowest = MathF.Min(lowest, x);
            highest = MathF.Max(highest, x);
            // Counts a return when x falls from above 0.01 to 0.01 or less between two samples. A
            // return that lies between frames may stay above that limit, which is why the count is
            // checked as a range.
            if (previous > 0.01f && x <= 0.01f) crossings++;
            previous = x;
        }
        Assert.Equal(0f, lowest);
        Assert.True(highest > 0.9f);
        Assert.InRange(crossings, 4, 6); // about five swings out and back
    }

    [Theory]
    [InlineData(Channel.Position, 10, 90f, false, true)]
    [InlineData(Channel.Position, 40, 180f, false, false)]
    [InlineData(Channel.Scale, 10, 0f, false, true)]
    [InlineData(Channel.Rotation, 20, 90f, false, true)]
    [InlineData(Channel.Position, 10, 90f, true, true)]
    public void Shake_stays_within_its_strength_and_returns_exactly_to_the_start(
        Channel channel, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        using var w = new TweenTestWorld();
        var t = Placed(w);
        var before = Read(t, channel);
        // Snapping rounds offsets to whole units, so it needs strengths of 2 and 3: an offset of
        // at most 0.07 would round to 0 and nothing would move. The rotation strengths are
        // degrees.
        var strength = snapping ? new Vector3(3f, 2f, 0f) : channel == Channel.Rotation ? new Vector3(10f, 20f, 0f) : new Vector3(0.07f, 0.05f, 0f);
        var tween = channel switch
        {
            Channel.Position => t.TweenShakePosition(0.5f, strength, vibrato, randomness, snapping, fadeOut),
            Channel.Scale => t.TweenShakeScale(0.5f, strength, vibrato, randomness, snapping, fadeOut),
            _ => t.TweenShakeRotation(0.5f, strength, vibrato, randomness, snapping, fadeOut),
        };
        int moved = 0;
        for (int i = 0; i < 31; i++)
        {
            w.Frames(1);
            // The per-axis limits below hold for offsets of a vector, not for Euler angles read
            // back from a rotation, so this channel only counts the frames that are more than 0.5
            // degrees away.
            if (channel == Channel.Rotation) { if (Rotation.Angle(Rotation.Euler(before), t.LocalRotation) > 0.5f) moved++; continue; }
            var offset = Read(t, channel) - before;
            if (offset.Length() > 1e-4f) moved++;
            Assert.True(MathF.Abs(offset.X) <= strength.X + 1e-4f && MathF.Abs(offset.Y) <= strength.Y + 1e-4f, $"{offset}");
            Assert.True(MathF.Abs(offset.Z) < 1e-5f); // no strength on z: no shake on z
            if (snapping) Assert.True(Vector3.Distance(offset, Vector3.Round(offset)) < 1e-4f, $"{offset} is not whole");
        }
        Assert.True(tween.IsComplete);
        // Only about 30 of the 31 frames fall inside the shake, so more than 15 means that it
        // moved in over half of them.
        Assert.True(moved > (snapping ? 5 : 15), $"moved in only {moved} frames"); // snapped small offsets round to 0
        // The start rotation is rebuilt here from Euler angles, which costs some precision, so the
        // limit is wider than in the punch test.
        if (channel == Channel.Rotation) Assert.True(Rotation.Angle(Rotation.Euler(before), t.LocalRotation) < 1e-2f);
        else Assert.Equal(before, Read(t, channel));
    }

    [Fact]
    public void Shakes_repeat_with_the_seed_and_differ_without_it()
    {
        // Builds a new world for each call, so the seed is the only thing that differs between
        // runs. The 18 frames cover the whole 0.3 s, and the lists are compared element by
        // element.
        static List<Vector3> Path(int seed)
        {
            using var w = new TweenTestWorld(seed);
            var t = w.Object().Transform;
            t.TweenShakePosition(0.3f, Vector3.One, 20);
            var path = new List<Vector3>();
            for (int i = 0; i < 18; i++) { w.Frames(1); path.Add(t.LocalPosition); }
            return path;
        }
        Assert.Equal(Path(7), Path(7));
        Assert.NotEqual(Path(7), Path(8));
    }

    [Theory]
    [InlineData(false, 1, 0.15f, Ease.Linear)]
    [InlineData(true, 2, 0.2f, Ease.InQuad)]
    [InlineData(false, 3, -0.5f, Ease.OutBack)]
    public void Jump_hops_and_lands_exactly_on_the_target(bool local, int jumps, float power, Ease ease)
    {
        using var w = new TweenTestWorld();
        var t = w.Object().Transform;
        // Start and target share y = 0.1, so the straight part of the path adds no height and y -
        // 0.1 is the lift of the hop alone.
        t.LocalPosition = new Vector3(0.3f, 0.1f, -2f);
        var target = new Vector3(1.7f, 0.1f, 5.3f);
        // The object has no parent, so local and world positions agree and the same checks on
        // Position serve both calls.
        var tween = (local ? t.TweenLocalJump(target, power, jumps, 1f) : t.TweenJump(target, power, jumps, 1f)).SetEase(ease);
        float highest = float.MinValue, lowest = float.MaxValue;
        int landings = 0;
        bool airborne = false;
        for (int i = 0; i < 61; i++)
        {
            w.Frames(1);
            float lift = t.Position.Y - 0.1f;
            highest = MathF.Max(highest, lift);
            lowest = MathF.Min(lowest, lift);
            // A landing counts only after the lift has passed 30% of the power and dropped back
            // under it. For power 0.15 that limit is 0.045, so small movements near the ground are
            // not taken for hops.
            if (MathF.Abs(lift) > MathF.Abs(power) * 0.3f) airborne = true;
            else if (airborne) { airborne = false; landings++; }
        }
        Assert.True(tween.IsComplete);
        Assert.Equal(target, t.Position);
        // A negative power hops downwards: for -0.5 the lowest lift is near -0.5 and its negation
        // is compared with 0.5. The tolerance is there because a peak can lie between two frames.
        Assert.Equal(MathF.Abs(power), power > 0 ? highest : -lowest, 0.02f);
        Assert.Equal(jumps, landings);
    }

    /// <summary>
    /// The parent at x = 10 with scale 2 puts local (1, 1, 1) at world (12, 2, 2). The world tween
    /// of z must therefore leave x = 12 and y = 2, while the local tween of y leaves the local 1s.
    /// </summary>
    [Fact]
    public void Position_tweens_work_in_world_or_local_space_and_per_axis()
    {
        using var w = new TweenTestWorld();
        var parent = w.Object("parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var a = w.Object("a", parent).Transform;
        var b = w.Object("b", parent).Transform;
        var c = w.Object("c", parent).Transform;
        a.LocalPosition = b.LocalPosition = c.LocalPosition = new Vector3(1f, 1f, 1f);
        a.TweenPosition(new Vector3(0f, 4f, 0f), 0.5f);
        b.TweenLocalPositionY(3f, 0.5f);
        c.TweenPositionZ(-6f, 0.5f);
        var s = w.Object("s").Transform;
        s.TweenScaleX(3f, 0.5f);
        w.Frames(31);
        Assert.Equal(new Vector3(0f, 4f, 0f), a.Position);
        Assert.Equal(new Vector3(1f, 3f, 1f), b.LocalPosition);
        Assert.Equal(new Vector3(12f, 2f, -6f), c.Position);
        Assert.Equal(new Vector3(3f, 1f, 1f), s.LocalScale);
    }

    [Fact]
    public void Relative_tweens_add_their_end_to_the_start()
    {
        using var w = new TweenTestWorld();
        var t = w.Object().Transform;
        t.LocalPosition = new Vector3(0f, 2f, 0f);
        // The end is 2 + 0.5 = 2.5, reached after 30 frames. Four yoyo loops take 120 frames, and
        // an even number of them finishes back at 2.
        t.TweenLocalPositionY(0.5f, 0.5f).SetRelative().SetLoops(4, LoopType.Yoyo);
        w.Frames(30);
        Assert.Equal(2.5f, t.LocalPosition.Y, 5);
        w.Frames(90);
        Assert.Equal(2f, t.LocalPosition.Y, 5);
    }

    /// <summary>
    /// All five objects start at a yaw of 10 degrees. The half-way check is what tells the modes
    /// apart, since a full turn ends where it began.
    /// </summary>
    [Fact]
    public void Rotation_modes_take_the_short_way_the_long_way_or_add_a_turn()
    {
        using var w = new TweenTestWorld();
        Transform Make(string name)
        {
            var t = w.Object(name).Transform;
            t.LocalRotation = Rotation.Euler(0f, 10f, 0f);
            return t;
        }
        var fast = Make("fast");
        var beyond = Make("beyond");
        var local = Make("local");
        var world = Make("world");
        var quat = Make("quat");
        fast.TweenEulerAngles(new Vector3(0f, 350f, 0f), 1f).SetEase(Ease.Linear);             // -20 the short way
        beyond.TweenEulerAngles(new Vector3(0f, 370f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear); // +360
        local.TweenLocalEulerAngles(new Vector3(0f, 360f, 0f), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        world.TweenEulerAngles(new Vector3(90f, 0f, 0f), 1f, RotateMode.WorldAxisAdd).SetEase(Ease.Linear);
        quat.TweenRotation(Rotation.Euler(0f, -80f, 0f), 1f).SetEase(Ease.Linear);
        w.Frames(30);
        // Half of the short -20 degree way from 10 is 0; the long way up to 350 would be at 180
        // here.
        Assert.Equal(0f, Rotation.ToEuler(fast.Rotation).Y, 0.01f);
        Assert.Equal(190f, Rotation.ToEuler(beyond.Rotation).Y, 0.01f);
        Assert.Equal(190f, Rotation.ToEuler(local.Rotation).Y, 0.01f);
        // Half-way from 10 to -80 is -35, which lies 145 degrees from 180. Measuring an angle
        // avoids depending on whether that yaw reads as -35 or 325.
        Assert.Equal(180f - 35f, Rotation.Angle(quat.Rotation, Rotation.Euler(0f, 180f, 0f)), 0.05f);
        // Added about the world x axis after the start: the start's yaw is kept.
        var expectedWorld = Rotation.Euler(45f, 0f, 0f) * Rotation.Euler(0f, 10f, 0f);
        Assert.True(Rotation.Angle(expectedWorld, world.Rotation) < 0.05f);
        w.Frames(31);
        foreach (var t in new[] { beyond, local })
            Assert.True(Rotation.Angle(Rotation.Euler(0f, 10f, 0f), t.Rotation) < 0.05f);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 350f, 0f), fast.Rotation) < 0.01f);
        Assert.True(Rotation.Angle(Rotation.Euler(90f, 0f, 0f) * Rotation.Euler(0f, 10f, 0f), world.Rotation) < 0.01f);
    }

    /// <summary>
    /// The two tweens run on one material at once, so each must leave the other's property alone.
    /// After 15 of 30 frames green is half of 1, and alpha is half-way from 1 to 0.25, which is
    /// 0.625.
    /// </summary>
    [Fact]
    public void Material_colour_and_fade_tweens_write_the_named_property()
    {
        using var w = new TweenTestWorld();
        var m = new Material { Color = new Color(1f, 0f, 0f, 1f), EmissionColor = Color.Black };
        w.Tweens.Color(m, Material.EmissionColorProperty, new Color(0f, 1f, 0f, 1f), 0.5f).SetEase(Ease.Linear);
        w.Tweens.Fade(m, 0.25f, 0.5f).SetEase(Ease.Linear);
        w.Frames(15);
        Assert.Equal(0.5f, m.EmissionColor.G, 2);
        Assert.Equal(1f, m.Color.R); // fading leaves the colour
        Assert.Equal(0.625f, m.Color.A, 2);
        w.Frames(16);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), m.EmissionColor);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), m.Color);
    }
}
