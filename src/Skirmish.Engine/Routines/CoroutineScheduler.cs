/*
 * Runs each routine as a stack of enumerators, with the innermost on top. Start and the three Run
 * phases all lead to Advance, which steps the top enumerator until it yields something to wait
 * for, then records that wait on the Coroutine for a later phase to judge. Finish is the common
 * exit for routines that end, fail or are stopped. Routines can start or stop others while a phase
 * is looping, so the loops read the slot count once and skip null slots.
 */
using System.Collections;

namespace Skirmish.Engine;

/// <summary>
/// Advances routines. Waits are judged at three points of the frame: after Update (next frame,
/// seconds, realtime, custom waits, awaited routines), after each fixed step, and at the end of
/// the frame. A routine that yields another enumerator runs it in place.
/// </summary>
internal sealed class CoroutineScheduler
{
    /// <summary>
    /// Absorbs rounding in summed frame times: a wait until 1.5 is met at 1.499995, rather than one
    /// frame later.
    /// </summary>
    private const double Tolerance = 1e-5;
    /// <summary>
    /// The callback stores each routine's current index in its slot field, which Finish relies on
    /// to remove it without a search.
    /// </summary>
    private readonly SlotList<Coroutine> running = new(static (c, i) => c.slot = i);
    private int passCounter;

    public int Count => running.LiveCount;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || owner.dying || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"[Coroutine] '{owner.gameObject.name}' is inactive; {owner.GetType().Name} cannot start a routine");
            co.isDone = true;
            return co;
        }
        (owner.routines ??= new List<Coroutine>()).Add(co);
        // The routine must be listed before it advances, since it may end in that first step and
        // Finish then needs a valid slot.
        running.Add(co);
        // The code up to the first waiting yield runs inside this call, so the returned routine
        // may already be done.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.isDone)
            return;
        Finish(co);
    }

    /// <summary>
    /// Does not wake waiters itself. Only a natural end calls ResumeWaiters; after a stop or a
    /// failure, RunFramePhase finds the awaited routine done and resumes them there.
    /// </summary>
    private void Finish(Coroutine co)
    {
        co.isDone = true;
        co.stack.Clear();
        co.owner?.routines?.Remove(co);
        running.RemoveAt(co.slot);
    }

    public void RunFramePhase()
    {
        int frame = Time.frameCount;
        int n = running.count;
        for (int i = 0; i < n; i++)
        {
            var co = running.items[i];
            // A routine that yielded in this frame is not judged again until the next: one started
            // in Update of frame 10 that yields null resumes in frame 11.
            if (co is null || co.yieldFrame >= frame)
                continue;
            bool ready = co.wait switch
            {
                Coroutine.Wait.Frame => true,
                Coroutine.Wait.Seconds => Time.timeAsDouble + Tolerance >= co.until,
                Coroutine.Wait.Realtime => Time.realtimeSinceStartupAsDouble + Tolerance >= co.until,
                Coroutine.Wait.Custom => !Poll(co),
                Coroutine.Wait.Routine => co.awaited!.isDone,
                _ => false,
            };
            if (ready)
                Advance(co);
        }
    }

    public void RunFixedPhase() => RunWaiting(Coroutine.Wait.FixedStep);

    public void RunEndOfFramePhase() => RunWaiting(Coroutine.Wait.EndOfFrame);

    // A routine resumed in one pass that waits for the same point again waits for the next pass.
    private void RunWaiting(Coroutine.Wait kind)
    {
        // The counter is shared by the fixed and end-of-frame passes. A routine that yields again
        // during pass 7 stores waitPass 7, fails the 7 < 7 test, and resumes in pass 8 or later if
        // that is of its kind.
        int pass = ++passCounter;
        int n = running.count;
        for (int i = 0; i < n; i++)
        {
            var co = running.items[i];
            if (co is not null && co.wait == kind && co.waitPass < pass)
                Advance(co);
        }
    }

    // A routine that waits for another one carries on in the same frame the other one ends.
    private void ResumeWaiters(Coroutine finished)
    {
        var waiters = finished.waiters;
        if (waiters is null)
            return;
        // Detached before the loop, because a resumed waiter can run code that touches this
        // routine again.
        finished.waiters = null;
        foreach (var w in waiters)
            if (!w.isDone && w.awaited == finished)
                Advance(w);
    }

    private static bool Poll(Coroutine co)
    {
        try
        {
            return co.custom!.keepWaiting;
        }
        catch (Exception e)
        {
            World.ReportException(co.owner, "routine wait", e);
            // A condition that throws counts as met, so the routine carries on instead of
            // reporting the same error every frame.
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.isDone)
        {
            if (co.stack.Count == 0)
            {
                Finish(co);
                ResumeWaiters(co);
                return;
            }
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                World.ReportException(co.owner, "routine", e);
                Finish(co);
                return;
            }
            if (co.isDone)
                return; // stopped from inside
            if (!moved)
            {
                co.stack.Pop();
                // The enclosing enumerator resumes at once, without losing a frame; if none is
                // left, the next turn finishes the routine.
                continue;
            }
            co.yieldFrame = Time.frameCount;
            co.custom = null;
            co.awaited = null;
            co.until = 0;
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.Wait.Frame;
                    return;
                case WaitForSeconds w:
                    co.wait = Coroutine.Wait.Seconds;
                    co.until = Time.timeAsDouble + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.Wait.Realtime;
                    co.until = Time.realtimeSinceStartupAsDouble + r.waitTime;
                    return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.Wait.EndOfFrame;
                    co.waitPass = passCounter;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.Wait.FixedStep;
                    co.waitPass = passCounter;
                    return;
                case CustomYieldInstruction c:
                    co.wait = Coroutine.Wait.Custom;
                    co.custom = c;
                    return;
                case Coroutine other:
                    // Waiting for a finished routine needs no pause, and waiting for itself would
                    // never end, so both step on immediately.
                    if (other.isDone || other == co)
                        continue;
                    co.wait = Coroutine.Wait.Routine;
                    co.awaited = other;
                    (other.waiters ??= new List<Coroutine>()).Add(co);
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame just like null.
                default:
                    co.wait = Coroutine.Wait.Frame;
                    return;
            }
        }
    }

    public void Compact() => running.Compact();

    public void Clear()
    {
        for (int i = 0; i < running.count; i++)
            if (running.items[i] is { } co)
            {
                co.isDone = true;
                co.owner?.routines?.Clear();
            }
        running.Clear();
    }
}
