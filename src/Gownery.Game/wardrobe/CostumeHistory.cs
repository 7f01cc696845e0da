namespace Gownery.Game.Wardrobe;

/// <summary>
/// Undo and redo of dressing changes: each entry is a whole costume (20 slots), so a step undoes
/// exactly what one change did, whichever tab it was made on. A new change after an undo drops
/// the redo side; the oldest steps fall off past <see cref="Capacity"/>.
/// </summary>
public sealed class CostumeHistory(int capacity = CostumeHistory.DefaultCapacity)
{
    public const int DefaultCapacity = 100;

    private readonly LinkedList<int[]> m_Undo = new();
    private readonly Stack<int[]> m_Redo = new();

    public int Capacity { get; } = Math.Max(1, capacity);

    public bool CanUndo => m_Undo.Count > 0;
    public bool CanRedo => m_Redo.Count > 0;
    public int UndoSteps => m_Undo.Count;

    /// <summary>Remembers the costume as it was before a change; nothing when the change changed nothing.</summary>
    public void Record(int[] before, int[] after)
    {
        if (before.AsSpan().SequenceEqual(after)) return;
        m_Undo.AddLast((int[])before.Clone());
        if (m_Undo.Count > Capacity) m_Undo.RemoveFirst();
        m_Redo.Clear();
    }

    /// <summary>The costume to go back to from <paramref name="current"/>, or null when there is none.</summary>
    public int[]? Undo(int[] current)
    {
        if (m_Undo.Last is not { } last) return null;
        m_Undo.RemoveLast();
        m_Redo.Push((int[])current.Clone());
        return last.Value;
    }

    /// <summary>The costume an undo left, or null when there is none.</summary>
    public int[]? Redo(int[] current)
    {
        if (!m_Redo.TryPop(out var next)) return null;
        m_Undo.AddLast((int[])current.Clone());
        return next;
    }

    /// <summary>The costumes an undo would go back to, the newest first.</summary>
    public IEnumerable<int[]> NewestFirst()
    {
        for (var n = m_Undo.Last; n is not null; n = n.Previous) yield return n.Value;
    }

    public void Clear()
    {
        m_Undo.Clear();
        m_Redo.Clear();
    }
}
