/*
 * Runs resumable routines for one world and decides at two points of a frame which of them go on.
 * Start lists a routine and runs it at once to its first yield; Advance turns the yielded object
 * into a wait kind with its data, and IsReady tests that wait when Tick or TickEndOfFrame goes
 * through the list. A routine ends by setting IsDone, whatever the cause, and its entry leaves the
 * list only at the end of Tick. List positions therefore stay valid while routines start, stop or
 * finish one another during a step.
 */
using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;

namespace Gownery.Engine.Routines;

/// <summary>Steps every routine of a world at its waits; see <see cref="Wait"/> for the contract.</summary>
public sealed class RoutineRunner
{
    /// <summary>
    /// Absorbs rounding in summed frame times: ninety steps of 1/30 may add up to slightly under 3,
    /// which would cost Seconds(3) one more frame.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly World m_World;
    private readonly List<Routine> m_Running = [];
    /// <summary>
    /// True only while TickEndOfFrame runs; Advance copies it into each routine that yields then.
    /// </summary>
    private bool m_InEndPhase;

    internal RoutineRunner(World world) => m_World = world;

    /// <summary>
    /// Skips ended routines, which stay listed until the next Tick.
    /// </summary>
    public int Count => m_Running.Count(r => !r.IsDone);

    /// <summary>Starts a routine with no owner (it only stops by itself or by Stop).</summary>
    public Routine Start(IEnumerator body) => Start(null, body);

    /// <summary>
    /// Calls action after this many game seconds, whatever happens to any object meanwhile (a
    /// delayed call that nothing cancels but <see cref="Routine.Stop"/>). A failing action is logged.
    /// </summary>
    public Routine After(double seconds, Action action) => Start(null, Delayed(seconds, action));

    private static IEnumerator Delayed(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    internal Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner is not null && !owner.Owner.ActiveInHierarchy)
        {
            Log.Error($"{owner.Owner.Path}: routine started on an inactive object; not run");
            r.IsDone = true;
            return r;
        }
        // Listed before its first run, so a StopAll called from inside the body finds this routine
        // too.
        m_Running.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        // Only marks the routines: this may be called from a body that Step is running, and
        // removing entries would shift its index.
        foreach (var r in m_Running)
            if (r.m_Owner == owner) r.IsDone = true;
    }

    /// <summary>The routine step after Update.</summary>
    internal void Tick() => Step(endPhase: false);

    /// <summary>The end-of-frame step.</summary>
    internal void TickEndOfFrame()
    {
        m_InEndPhase = true;
        try { Step(endPhase: true); }
        finally { m_InEndPhase = false; }
    }

    private void Step(bool endPhase)
    {
        var frame = m_World.Time.FrameCount;
        var now = m_World.Time.Now;
        // Routines started during this step land past n and wait for a later step, having already
        // run to their first yield.
        var n = m_Running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = m_Running[i];
            if (r.IsDone) continue;
            // Deactivating the owner ends the routine for good; activating it again does not
            // resume it.
            if (r.m_Owner is { } o && (o.m_Destroyed || !o.Owner.ActiveInHierarchy)) { r.IsDone = true; continue; }
            if (IsReady(r, endPhase, frame, now)) Advance(r);
        }
        if (!endPhase) m_Running.RemoveAll(static r => r.IsDone);
    }

    private bool IsReady(Routine r, bool endPhase, long frame, double now)
    {
        switch (r.m_Kind)
        {
            case Routine.WaitKind.EndOfFrame:
                // A yield during the routine step of frame 10 resumes at the end of frame 10; one
                // made in that end step waits for the end of frame 11.
                return endPhase && (frame > r.m_YieldFrame || !r.m_YieldedAtEnd);
            case Routine.WaitKind.NextFrame:
                return !endPhase && frame > r.m_YieldFrame;
            case Routine.WaitKind.Seconds:
                return !endPhase && frame > r.m_YieldFrame && now + Epsilon >= r.m_ResumeAt;
            case Routine.WaitKind.Until:
                if (endPhase || frame <= r.m_YieldFrame) return false;
                try { return r.m_Until!(); }
                catch (Exception e)
                {
                    Log.Error($"{OwnerPath(r)}: routine wait condition failed", e);
                    r.IsDone = true;
                    return false;
                }
            case Routine.WaitKind.Pending:
                // No frame test here, so a result already finished when yielded during Update
                // resumes in the same frame's Tick.
                return !endPhase && r.m_Pending!.IsDone;
            case Routine.WaitKind.Child:
                return !endPhase && r.m_Child!.IsDone;
            default:
                return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.m_Body.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"{OwnerPath(r)}: routine failed", e);
            r.IsDone = true;
            return;
        }
        // The body may have stopped its own routine before yielding; the yielded value is then
        // dropped.
        if (!more || r.IsDone) { r.IsDone = true; return; }

        r.m_YieldFrame = m_World.Time.FrameCount;
        r.m_YieldedAtEnd = m_InEndPhase;
        switch (r.m_Body.Current)
        {
            case null:
            case NextFrameWait:
                r.m_Kind = Routine.WaitKind.NextFrame;
                break;
            case EndOfFrameWait:
                r.m_Kind = Routine.WaitKind.EndOfFrame;
                break;
            case SecondsWait s:
                r.m_Kind = Routine.WaitKind.Seconds;
                // Zero or negative seconds still wait for the next frame, because IsReady also
                // compares frame numbers.
                r.m_ResumeAt = m_World.Time.Now + s.Seconds;
                break;
            case UntilWait u:
                r.m_Kind = Routine.WaitKind.Until;
                r.m_Until = u.Predicate;
                break;
            case IPendingResult p:
                r.m_Kind = Routine.WaitKind.Pending;
                r.m_Pending = p;
                break;
            case Task t:
                r.m_Kind = Routine.WaitKind.Pending;
                r.m_Pending = new PendingTask(t, m_World.Queue);
                break;
            case Routine child:
                r.m_Kind = Routine.WaitKind.Child;
                r.m_Child = child;
                break;
            case IEnumerator nested:
                r.m_Kind = Routine.WaitKind.Child;
                // The child runs to its first yield right here. A child that fails is also done,
                // so the parent resumes either way.
                r.m_Child = Start(r.m_Owner, nested);
                break;
            default:
                Log.Error($"{OwnerPath(r)}: routine yielded an unsupported value ({r.m_Body.Current.GetType().Name}); routine stopped");
                r.IsDone = true;
                break;
        }
    }

    private static string OwnerPath(Routine r) =>
        r.m_Owner is null ? "(no owner)" : $"{r.m_Owner.Owner.Path} ({r.m_Owner.GetType().Name})";
}
