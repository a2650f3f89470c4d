using System.Collections;

namespace Lanesplit.Engine;

/// <summary>A running routine started by a component.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal double ResumeAt;
    internal Func<bool>? Until;
    internal Coroutine? AwaitedRoutine;
    internal int ResumeFrame;
}
