/// <summary>
/// A casual person's hands on the built-in player: it acts on what the bot chose a reaction time ago, looks only a
/// few metres ahead, and steers with a springy hand that overshoots and never quite holds still. Its randomness has
/// its own seed, so a run with the same seed plays the same way and the game's own draws are left alone.
/// </summary>
public sealed class CasualSteering : IPlayerProfile
{
    /// <summary>How far ahead (along the road) the person takes things into account; each run draws its own within ±25 %.</summary>
    public float LookAhead { get; private set; } = 4f;
    public float MeanLookAhead { get; init; } = 4f;
    /// <summary>Mean reaction time; each run draws its own within ±30 %.</summary>
    public float ReactionSeconds { get; init; } = 0.25f;
    /// <summary>Natural frequency of the hand (rad/s) and its damping ratio: below 1 it overshoots.</summary>
    public float HandFrequency { get; init; } = 9f;
    public float HandDamping { get; init; } = 0.4f;
    /// <summary>Sideways drift (road units) of a hand that means to hold still.</summary>
    public float Wobble { get; init; } = 0.12f;

    readonly System.Random _random;
    readonly Queue<(double Time, float Target)> _seen = new();
    float _reaction;
    float _hand, _velocity, _delayed;
    float _phaseA, _phaseB, _rateA, _rateB;
    bool _started;

    public CasualSteering(int seed)
    {
        _random = new System.Random(seed);
        Reset();
    }

    /// <summary>A casual person treats every larger number in sight as a wall.</summary>
    public float BindingDistance => LookAhead;

    /// <summary>A new run: the hand rests where the body is, with a fresh reaction time and wobble.</summary>
    public void Reset()
    {
        _seen.Clear();
        _started = false;
        _reaction = ReactionSeconds * (0.7f + 0.6f * (float)_random.NextDouble());
        LookAhead = MeanLookAhead * (0.75f + 0.5f * (float)_random.NextDouble());
        _phaseA = (float)(_random.NextDouble() * Math.PI * 2);
        _phaseB = (float)(_random.NextDouble() * Math.PI * 2);
        _rateA = 2.5f + 2f * (float)_random.NextDouble();
        _rateB = 7f + 4f * (float)_random.NextDouble();
    }

    /// <summary>
    /// The x the hand steers the body to now, given the x the bot would pick at <paramref name="time"/> and the body's
    /// x. Call once per frame with that frame's <paramref name="deltaTime"/>.
    /// </summary>
    public float Steer(double time, float deltaTime, float wanted, float bodyX)
    {
        if (!_started)
        {
            _hand = bodyX;
            _velocity = 0f;
            _delayed = bodyX;
            _started = true;
        }
        _seen.Enqueue((time, wanted));
        while (_seen.Count > 0 && time - _seen.Peek().Time >= _reaction) _delayed = _seen.Dequeue().Target;

        // A damped spring pulled towards the choice the person has only now taken in.
        float w = HandFrequency, dt = Math.Clamp(deltaTime, 0f, 0.05f);
        float accel = w * w * (_delayed - _hand) - 2f * HandDamping * w * _velocity;
        _velocity += accel * dt;
        _hand += _velocity * dt;

        float t = (float)time;
        float drift = Wobble * (0.7f * MathF.Sin(_rateA * t + _phaseA) + 0.3f * MathF.Sin(_rateB * t + _phaseB));
        return _hand + drift;
    }
}
