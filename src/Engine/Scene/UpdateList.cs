namespace Sumway.Engine;

/// <summary>
/// Components that receive one kind of per-step callback, in the order they were enabled.
/// Removal leaves a hole that is compacted after a pass, so the list never shifts while it is walked.
/// </summary>
internal sealed class UpdateList
{
    readonly List<Component?> _items = new();
    readonly int _slot;
    int _holes;
    int _walking;

    public UpdateList(int slot) => _slot = slot;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (c.ListSlots[_slot] >= 0) return;
        c.ListSlots[_slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.ListSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.ListSlots[_slot] = -1;
        _holes++; // closed up after the next pass; compacting on every removal would make mass destruction quadratic
    }

    /// <summary>Calls <paramref name="call"/> for every member present when the pass began.</summary>
    public void ForEach(Action<Component> call)
    {
        _walking++;
        int n = _items.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c != null) call(c);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.ListSlots[_slot] = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
