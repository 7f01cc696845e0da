using System.Collections;
using Gownery.Engine.Core;

namespace Gownery.Engine.Routines;

/// <summary>A running resumable routine; see <see cref="Wait"/> for what it may yield.</summary>
public sealed class Routine
{
    internal readonly IEnumerator m_Body;
    internal readonly Behaviour? m_Owner;
    internal WaitKind m_Kind;
    internal long m_YieldFrame;
    internal bool m_YieldedAtEnd;
    internal double m_ResumeAt;
    internal Func<bool>? m_Until;
    internal IPendingResult? m_Pending;
    internal Routine? m_Child;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        m_Owner = owner;
        m_Body = body;
    }

    /// <summary>True once the routine returned, failed or was stopped.</summary>
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        EndOfFrame,
        Until,
        Pending,
        Child,
    }
}
