using System.Numerics;
using Sumway.Engine.Input;

/// <summary>
/// The bot's one finger: where it is and whether it is down, written to the world's input as the window backend
/// writes a mouse, so everything the bot does reaches the game through its real input.
/// </summary>
public sealed class BotHand
{
    readonly InputState _input;

    public BotHand(InputState input) => _input = input;

    public Vector2 At { get; private set; }
    public bool IsDown { get; private set; }

    public void Press(Vector2 at)
    {
        At = at;
        IsDown = true;
        _input.SetPointer(at, true);
    }

    public void Release(Vector2 at)
    {
        At = at;
        IsDown = false;
        _input.SetPointer(at, false);
    }

    /// <summary>Stays down where it is.</summary>
    public void Hold() => Press(At);

    /// <summary>Comes up where it is.</summary>
    public void Lift() => Release(At);

    /// <summary>A press on a button in one call, the release over it in the next.</summary>
    public void Tap(Vector2 at)
    {
        if (!IsDown) Press(at);
        else Release(at);
    }
}
