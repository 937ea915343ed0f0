/*
 * Runs iterators as routines that pause at each yielded wait. Start takes the first step at once;
 * after that Pass resumes the routines whose wait is over, and Step advances one until it yields a
 * wait or ends. Finish releases a routine but leaves its entry in m_running, so the indexes of a
 * pass in progress stay valid. The next Pass sweeps such entries into the pool for Start to reuse,
 * and the generation raised by Finish keeps old handles from matching the reused object.
 */
using System.Collections;

namespace Platform;

/// <summary>Resumes routines at their points of the frame: after the frame updates, and after drawing.</summary>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Slack for rounding in the clock: at 1.9999995 a wait due at 2.0 resumes now instead of a
    /// frame later.
    /// </summary>
    private const double TIME_EPSILON = 1e-6;

    private readonly Engine m_engine;
    private readonly List<Routine> m_running = new();
    private readonly Stack<Routine> m_free = new();
    /// <summary>
    /// Finished routines still listed in m_running: Finish adds one, Sweep resets it to zero.
    /// </summary>
    private int m_dead;

    public RoutineScheduler(Engine engine) => m_engine = engine;

    public int RunningCount => m_running.Count - m_dead;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // A disabled component may still start a routine while its scene object is active in the
        // hierarchy. Otherwise the caller gets the default handle, which is never running.
        if (!owner.IsActiveAndEnabled && !(owner.m_sceneObject?.ActiveInHierarchy ?? false))
        {
            GameLog.Error($"Routine not started: '{owner.m_sceneObject?.Name}' is inactive ({owner.GetType().Name}).");
            return default;
        }
        var r = m_free.Count > 0 ? m_free.Pop() : new Routine();
        r.Alive = true;
        r.Owner = owner;
        r.Root = routine;
        r.Wait = WaitKind.Frame;
        r.LastStepFrame = m_engine.Clock.FrameCount;
        (owner.m_routines ??= new List<Routine>(2)).Add(r);
        m_running.Add(r);
        // Taken before the first step, because that step may end the routine and raise its
        // generation. A handle made afterwards would match whichever routine reuses the object
        // next.
        var handle = new RoutineHandle(r);
        Step(r);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        var r = handle.m_routine;
        if (r is null || r.Generation != handle.m_generation || !r.Alive) return;
        Finish(r);
    }

    public static void StopAllOf(Component c)
    {
        var list = c.m_routines;
        if (list is null || list.Count == 0) return;
        var scheduler = Engine.CurrentOrNull?.Routines;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Finish removes the routine from this same list, and the finally blocks it runs may
            // stop others, so the list can shrink by more than one between turns.
            if (i >= list.Count) continue;
            var r = list[i];
            if (r.Alive) scheduler?.Finish(r);
        }
        list.Clear();
    }

    /// <summary>Resumes routines waiting for a frame, a time or a condition.</summary>
    public void RunFramePass() => Pass(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFramePass() => Pass(endOfFrame: true);

    private void Pass(bool endOfFrame)
    {
        // Sweeping moves entries, so it happens before the loop takes any index.
        if (m_dead > 0) Sweep();
        int frame = m_engine.Clock.FrameCount;
        double now = m_engine.Clock.Seconds;
        double realNow = m_engine.Clock.UnscaledSeconds;
        int count = m_running.Count; // routines started during the pass begin waiting from now
        for (int i = 0; i < count; i++)
        {
            var r = m_running[i];
            if (!r.Alive) continue;
            bool ready;
            if (endOfFrame)
            {
                ready = r.Wait == WaitKind.EndOfFrame;
            }
            else
            {
                // One step per frame here: a routine started in frame 10 that yields null resumes
                // in frame 11. The end-of-frame pass has no such check, so one started in frame 10
                // can still resume after that frame's drawing.
                if (r.LastStepFrame == frame) continue;
                ready = r.Wait switch
                {
                    WaitKind.Frame => true,
                    WaitKind.Seconds => now + TIME_EPSILON >= r.ResumeAt,
                    WaitKind.RealSeconds => realNow + TIME_EPSILON >= r.ResumeAt,
                    WaitKind.Until => SafeCondition(r),
                    _ => false,
                };
            }
            if (ready) Step(r);
        }
    }

    /// <summary>
    /// A condition that throws ends its routine, since it would otherwise be asked again, and throw
    /// again, each frame.
    /// </summary>
    private bool SafeCondition(Routine r)
    {
        try
        {
            return r.Until!();
        }
        catch (Exception e)
        {
            GameLog.Exception($"wait condition of a routine on {r.Owner}", e);
            Finish(r);
            return false;
        }
    }

    /// <summary>
    /// Loops without waiting for a frame when a nested iterator is pushed or runs out, so entering
    /// and leaving nested routines costs no frames.
    /// </summary>
    private void Step(Routine r)
    {
        r.LastStepFrame = m_engine.Clock.FrameCount;
        while (r.Alive)
        {
            var top = r.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators do
                // not get to catch it.
                GameLog.Exception($"routine on {r.Owner}", e);
                if (r.Alive) Finish(r);
                return;
            }
            if (!r.Alive) return; // the step stopped its own routine
            if (!moved)
            {
                if (r.Nested.Count > 0)
                {
                    Dispose(r.Nested.Pop(), r.Owner);
                    continue; // the outer routine goes on at once
                }
                Finish(r);
                return;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.Frame;
                    return;
                case WaitSeconds ws:
                    r.Wait = WaitKind.Seconds;
                    // The due time is fixed at the yield: 0.5 seconds yielded at 10.0 gives 10.5,
                    // and changing the wait object later does not move it.
                    r.ResumeAt = m_engine.Clock.Seconds + ws.Seconds;
                    return;
                case WaitSecondsRealtime wr:
                    r.Wait = WaitKind.RealSeconds;
                    r.ResumeAt = m_engine.Clock.UnscaledSeconds + wr.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.Wait = WaitKind.EndOfFrame;
                    return;
                case WaitUntil wu:
                    r.Wait = WaitKind.Until;
                    r.Until = wu.Condition;
                    return;
                case IEnumerator nested:
                    r.Nested.Push(nested);
                    continue;
                default:
                    r.Wait = WaitKind.Frame; // anything else waits one frame
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        if (!r.Alive) return;
        // Marked dead before the iterators are disposed, because their finally blocks may stop
        // this routine again; that call then returns early and m_dead counts it once.
        r.Alive = false;
        r.Generation++;
        m_dead++;
        var owner = r.Owner;
        // Disposing runs each iterator's finally blocks, innermost first; one that throws must not skip the others.
        while (r.Nested.Count > 0) Dispose(r.Nested.Pop(), owner);
        Dispose(r.Root, owner);
        owner?.m_routines?.Remove(r);
        // The pooled object would otherwise keep the owner, the iterator and the condition's
        // captures alive until its reuse.
        r.Owner = null;
        r.Root = null;
        r.Until = null;
    }

    private static void Dispose(IEnumerator? routine, Component? owner)
    {
        if (routine is not IDisposable d) return;
        try
        {
            d.Dispose();
        }
        catch (Exception e)
        {
            GameLog.Exception($"clean-up of a routine on {owner}", e);
        }
    }

    /// <summary>
    /// Compacts in place and keeps the running order: [A, dead B, C] becomes [A, C] with write = 2,
    /// and B goes to the pool.
    /// </summary>
    private void Sweep()
    {
        int write = 0;
        for (int read = 0; read < m_running.Count; read++)
        {
            var r = m_running[read];
            if (r.Alive) m_running[write++] = r;
            else m_free.Push(r);
        }
        m_running.RemoveRange(write, m_running.Count - write);
        m_dead = 0;
    }
}
