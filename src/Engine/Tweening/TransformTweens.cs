/*
 * Extension methods that start position, scale, rotation, punch, shake and jump tweens on a
 * transform. Each takes the same path: Make gets a tween from the runner of the transform's world,
 * Init gives it the target and settings, and Linked adds it to that runner and ties it to the game
 * object. Plain values are reached through a getter and setter that capture the transform, while
 * rotate, punch, shake and jump tweens are handed the transform itself.
 */
using System.Numerics;

namespace Sumway.Engine.Tweening;

/// <summary>Tweens of a transform, each linked to the transform's object so that it dies with it.</summary>
public static class TransformTweens
{
    /// <summary>
    /// The getter is passed as a delegate, not a value, so the start is the position when the tween
    /// starts, after any delay, and not the position at this call.
    /// </summary>
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) =>
        Linked(t, Make(t, static r => new Vector3Tween(r)).Init(() => t.Position, v => t.Position = v, end, duration));

    /// <summary>
    /// The setter rereads the whole position and replaces X alone, so separate X, Y and Z tweens
    /// can run on one transform together: while this one moves X, a Y written by another tween
    /// stays as it is.
    /// </summary>
    public static Tween TweenPositionX(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration));

    public static Tween TweenPositionY(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration));

    public static Tween TweenPositionZ(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, end, duration));

    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Linked(t, Make(t, static r => new Vector3Tween(r)).Init(() => t.LocalPosition, v => t.LocalPosition = v, end, duration));

    /// <summary>
    /// Works in the parent's space, and like the world version writes back the other two components
    /// as they are at that moment.
    /// </summary>
    public static Tween TweenLocalPositionX(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.LocalPosition.X,
            x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration));

    public static Tween TweenLocalPositionY(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.LocalPosition.Y,
            y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration));

    public static Tween TweenLocalPositionZ(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.LocalPosition.Z,
            z => t.LocalPosition = t.LocalPosition with { Z = z }, end, duration));

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) =>
        Linked(t, Make(t, static r => new Vector3Tween(r)).Init(() => t.LocalScale, v => t.LocalScale = v, end, duration));

    /// <summary>Tweens the local scale to <paramref name="end"/> on all three axes.</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) =>
        TweenScale(t, new Vector3(end), duration);

    /// <summary>
    /// Changes one axis and leaves the others at their current scale, so stretching and squashing
    /// can be built from separate tweens.
    /// </summary>
    public static Tween TweenScaleX(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, end, duration));

    public static Tween TweenScaleY(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, end, duration));

    public static Tween TweenScaleZ(this Transform t, float end, float duration) =>
        Linked(t, Make(t, static r => new FloatTween(r)).Init(() => t.LocalScale.Z, z => t.LocalScale = t.LocalScale with { Z = z }, end, duration));

    /// <summary>Turns the world rotation the shortest way to <paramref name="end"/>.</summary>
    public static Tween TweenRotation(this Transform t, Quaternion end, float duration) =>
        Linked(t, Make(t, static r => new QuaternionTween(r)).Init(() => t.Rotation, q => t.Rotation = q, end, duration));

    /// <summary>Turns the world rotation to (or, with an add mode, by) Euler angles in degrees.</summary>
    public static Tween TweenEulerAngles(this Transform t, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Linked(t, Make(t, static r => new RotateTween(r)).Init(t, false, end, mode, duration));

    /// <summary>Turns the local rotation to (or, with an add mode, by) Euler angles in degrees.</summary>
    public static Tween TweenLocalEulerAngles(this Transform t, Vector3 end, float duration, RotateMode mode = RotateMode.Fast) =>
        Linked(t, Make(t, static r => new RotateTween(r)).Init(t, true, end, mode, duration));

    /// <summary>
    /// Vibrato is per second, so a longer punch swings more often: 10 over 1 second makes 20 half
    /// swings, over 0.5 seconds 10. With the default elasticity of 1 the swings to the opposite
    /// side are not reduced further.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Linked(t, Make(t, static r => new PunchTween(r)).Init(t, TransformChannel.Position, punch, duration, vibrato, elasticity));

    /// <summary>
    /// The punch is added to the start scale, not multiplied with it: 0.5 on an axis that starts at
    /// 2 swings towards 2.5, not 3.
    /// </summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Linked(t, Make(t, static r => new PunchTween(r)).Init(t, TransformChannel.Scale, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local rotation by Euler angles in degrees.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Linked(t, Make(t, static r => new PunchTween(r)).Init(t, TransformChannel.Rotation, punch, duration, vibrato, elasticity));

    /// <summary>
    /// The random offsets are drawn during this call, not when the tween starts. The defaults over
    /// 1 second give 11 equal slices: 10 random points fading from full strength to a tenth of it,
    /// then the return to zero. An axis with zero strength doesn't move.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Linked(t, Make(t, static r => new ShakeTween(r)).Init(t, TransformChannel.Position, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Linked(t, Make(t, static r => new ShakeTween(r)).Init(t, TransformChannel.Rotation, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>
    /// Strength is in units of scale added to the start. Snapping rounds that offset to whole
    /// units, so with it a strength of 0.4 shows no shake at all.
    /// </summary>
    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Linked(t, Make(t, static r => new ShakeTween(r)).Init(t, TransformChannel.Scale, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Jumps the world position to <paramref name="end"/> in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Linked(t, Make(t, static r => new JumpTween(r)).Init(t, false, end, power, jumps, duration));

    /// <summary>Jumps the local position, hopping along the parent's up axis.</summary>
    public static Tween TweenLocalJump(this Transform t, Vector3 end, float power, int jumps, float duration) =>
        Linked(t, Make(t, static r => new JumpTween(r)).Init(t, true, end, power, jumps, duration));

    /// <summary>
    /// Each tween is made through here before Linked runs, so a null transform throws at the call
    /// and Linked can use the transform unchecked.
    /// </summary>
    static TweenRunner Runner(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.GameObject.World.Tweens;
    }

    /// <summary>
    /// The callers pass static lambdas, which capture nothing and so need no new delegate per call.
    /// A recycled tween may still hold values from its last use, so Init has to set each setting of
    /// its kind.
    /// </summary>
    static T Make<T>(Transform t, Func<TweenRunner, T> create) where T : Tween => Runner(t).Make(create);

    /// <summary>
    /// Init has run by now, as arguments are evaluated before the call, so the runner receives a
    /// tween with its target and duration set. The link is what lets Tick kill the tween once the
    /// object is destroyed, before it writes to the transform again.
    /// </summary>
    static Tween Linked(Transform t, Tween tween) => t.GameObject.World.Tweens.Add(tween).SetLink(t.GameObject);
}
