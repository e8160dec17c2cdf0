using System.Collections;

namespace Sumway.Engine;

/// <summary>
/// A running sequence: a stack of iterators (a yielded iterator runs nested, to its end) and what it waits for.
/// </summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal long WaitFrame; // the frame in which the current wait began
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}
