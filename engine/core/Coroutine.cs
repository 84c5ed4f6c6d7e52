using System.Collections;

namespace Vorn.Engine;

/// <summary>A running timed sequence, owned by a component.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>A spare record of a reused sequence, kept until <see cref="Restart"/> gives it one to run.</summary>
    internal Coroutine()
    {
        Owner = null!;
        Reused = true;
        Stack.EnsureCapacity(4);
    }

    public Component Owner { get; private set; }

    /// <summary>Kept by the scheduler for reuse once done (no handle was given out).</summary>
    internal bool Reused;

    /// <summary>Makes a finished record of a reused sequence run a new one.</summary>
    internal void Restart(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Clear();
        Stack.Push(routine);
        IsDone = false;
        Kind = WaitKind.NextFrame;
        ResumeAt = 0;
        WaitObject = null;
        ResumeFrame = 0;
    }

    /// <summary>Drops the references of a finished record kept for reuse.</summary>
    internal void Release()
    {
        Owner = null!;
        Stack.Clear();
        WaitObject = null;
    }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Kind;
    internal double ResumeAt;
    internal object? WaitObject;
    internal int ResumeFrame;
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Until,
    While,
    Fixed,
    EndOfFrame,
    Custom,
    Coroutine,
    Load,
}
