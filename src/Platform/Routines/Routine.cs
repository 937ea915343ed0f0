using System.Collections;

namespace Platform;

/// <summary>A handle to a started routine; a handle of a routine that has ended stops nothing.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? m_routine;
    internal readonly int m_generation;

    internal RoutineHandle(Routine routine)
    {
        m_routine = routine;
        m_generation = routine.Generation;
    }

    /// <summary>True while the routine this handle names is still running.</summary>
    public bool IsRunning => m_routine is not null && m_routine.Generation == m_generation && m_routine.Alive;

    public bool Equals(RoutineHandle other) => ReferenceEquals(m_routine, other.m_routine) && m_generation == other.m_generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(m_routine, m_generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

internal enum WaitKind
{
    Frame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Until,
}

/// <summary>One running iterator; pooled, with a generation that grows each time it is reused.</summary>
internal sealed class Routine
{
    public int Generation { get; set; }
    public bool Alive { get; set; }
    public Component? Owner { get; set; }
    public IEnumerator? Root { get; set; }
    public Stack<IEnumerator> Nested { get; } = new();
    public WaitKind Wait { get; set; }
    public double ResumeAt { get; set; }
    public Func<bool>? Until { get; set; }
    public int LastStepFrame { get; set; } = -1;

    public IEnumerator? Top => Nested.Count > 0 ? Nested.Peek() : Root;
}
