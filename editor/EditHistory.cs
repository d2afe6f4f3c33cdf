namespace Graft.Editor;

/// <summary>
/// Undo and redo over whole texts of the level file: every edit records the text it replaced. Texts are small (the
/// biggest level is some 60 KB) and a snapshot can never drift from the file the way a list of inverse edits can.
/// </summary>
public sealed class EditHistory(int capacity = 200)
{
    private readonly LinkedList<string> _undo = new();
    private readonly Stack<string> _redo = new();

    /// <summary>True when an edit can be taken back.</summary>
    public bool CanUndo => _undo.Count > 0;

    /// <summary>True when an edit taken back can be done again.</summary>
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Notes that the text <paramref name="before"/> is about to be replaced by an edit.</summary>
    public void Record(string before)
    {
        _undo.AddLast(before);
        if (_undo.Count > capacity) _undo.RemoveFirst();
        _redo.Clear();
    }

    /// <summary>The text before the last edit, given the text now; null when there is nothing to undo.</summary>
    public string? Undo(string now)
    {
        if (_undo.Last is not { } last) return null;
        _undo.RemoveLast();
        _redo.Push(now);
        return last.Value;
    }

    /// <summary>The text of the last edit taken back, given the text now; null when there is nothing to redo.</summary>
    public string? Redo(string now)
    {
        if (_redo.Count == 0) return null;
        _undo.AddLast(now);
        return _redo.Pop();
    }
}
