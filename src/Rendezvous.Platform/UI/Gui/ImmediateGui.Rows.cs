namespace Rendezvous.Platform;

/// <summary>
/// Where a list of equal rows stands in its frame: which rows are in sight, the one the keys picked,
/// and how far the layout has come. Made by <see cref="ImmediateGui.BeginRows"/>.
/// </summary>
public struct GuiRows
{
    internal int First, End, Pinned, At, Count, Items, PerRow;
    internal float Pitch;

    /// <summary>How many rows the list has, in sight or not.</summary>
    public readonly int RowCount => Count;
}

/// <summary>
/// Long lists: only the rows in sight of the scroll view are laid out, and the rest are room of
/// their height, so a folder of twenty thousand names costs what the few in view cost. The keys
/// still number every control as if all were there, and the row holding the picked one is laid out
/// too, so Tab, Enter and scrolling into sight work as in a short list.
/// </summary>
public sealed partial class ImmediateGui
{
    /// <summary>Rows laid out beyond each edge of the view, so a row half in sight is always whole.</summary>
    private const int Overscan = 1;

    /// <summary>
    /// Starts a list of <paramref name="items"/> controls, <paramref name="perRow"/> to a row of
    /// <paramref name="rowHeight"/>, in the current column. Lay out each row <see cref="NextRow"/> gives, then call <see cref="EndRows"/>.
    /// </summary>
    public GuiRows BeginRows(int items, int perRow, float rowHeight)
    {
        perRow = Math.Max(1, perRow);
        items = Math.Max(0, items);
        int count = (items + perRow - 1) / perRow;
        float pitch = MathF.Max(1f, rowHeight + Skin.Spacing);
        ref var g = ref Top;
        float origin = g.CursorY + (g.HasItem ? Skin.Spacing : 0f);
        var view = _clip ?? new UiRect(0, 0, ScreenWidth, ScreenHeight);
        int first = Math.Clamp((int)MathF.Floor((view.Y - origin) / pitch) - Overscan, 0, count);
        int end = Math.Clamp((int)MathF.Ceiling((view.Bottom - origin) / pitch) + Overscan, first, count);
        int pinned = -1;
        if (CountsForKeys && _navFocus >= _navOrdinal && _navFocus < _navOrdinal + items)
        {
            int row = (_navFocus - _navOrdinal) / perRow;
            if (row < first || row >= end) pinned = row;
        }
        return new GuiRows { First = first, End = end, Pinned = pinned, Count = count, Items = items, PerRow = perRow, Pitch = pitch };
    }

    /// <summary>The next row to lay out, after room for the rows skipped before it; false when the list is done.</summary>
    public bool NextRow(ref GuiRows rows, out int row)
    {
        if (rows.Pinned >= 0 && rows.Pinned < rows.First && rows.At <= rows.Pinned) row = rows.Pinned;
        else if (rows.At < rows.End) row = Math.Max(rows.At, rows.First);
        else if (rows.Pinned >= rows.End && rows.At <= rows.Pinned) row = rows.Pinned;
        else { row = -1; return false; }
        Skip(ref rows, row);
        rows.At = row + 1;
        return true;
    }

    /// <summary>Room for the rows after the last laid out, so the content keeps its whole height.</summary>
    public void EndRows(ref GuiRows rows) => Skip(ref rows, rows.Count);

    private void Skip(ref GuiRows rows, int toRow)
    {
        int skipped = toRow - rows.At;
        if (skipped <= 0) return;
        Space(skipped * rows.Pitch);
        if (CountsForKeys) _navOrdinal += Math.Min(skipped * rows.PerRow, Math.Max(0, rows.Items - rows.At * rows.PerRow));
        rows.At = toRow;
    }

    /// <summary>Whether the controls laid out now get a number for the keys, as <see cref="KeyPicked"/> gives them.</summary>
    private bool CountsForKeys => _windowIndex >= 0 && _windowIndex == _lastWindows.Count - 1;
}
