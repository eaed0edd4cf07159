using System.Collections;

namespace Skirmish.Engine;

/// <summary>A running routine; stop it with <see cref="Behaviour.StopCoroutine(Coroutine?)"/> or yield it to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { Frame, Seconds, Realtime, EndOfFrame, FixedStep, Custom, Routine }

    internal readonly Behaviour? owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new();
    internal Wait wait;
    internal double until;
    internal int yieldFrame;
    internal int waitPass;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;
    internal List<Coroutine>? waiters;
    internal int slot = -1;

    internal Coroutine(Behaviour? owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool isDone { get; internal set; }
}
