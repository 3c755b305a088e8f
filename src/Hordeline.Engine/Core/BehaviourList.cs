namespace Hordeline.Engine;

/// <summary>
/// The behaviours that receive one kind of tick, in the order they were enabled. Removal leaves a hole
/// that is squeezed out between ticks, so a behaviour may enable or disable others while the list runs.
/// </summary>
internal sealed class BehaviourList
{
    private readonly Func<Behaviour, int> _getSlot;
    private readonly Action<Behaviour, int> _setSlot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_getSlot(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _setSlot(b, _count);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = _getSlot(b);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(b, -1);
        _holes++;
    }

    /// <summary>Runs the tick on every behaviour present when the pass began and still present when reached.</summary>
    public void Run(Action<Behaviour> tick)
    {
        _iterating++;
        try
        {
            var end = _count;
            for (var i = 0; i < end; i++)
            {
                // A crowd's behaviours, objects and transforms lie far apart in memory: load each a little before it
                // runs. (The list is read afresh each time: a tick may grow it into a new array.)
                if (i + 4 < end) CacheHint.Load(_items[i + 4], 0, 256);
                if (i + 2 < end) CacheHint.Load(_items[i + 2]?.gameObjectOrNull, 0, 64);
                if (i + 1 < end) CacheHint.Load(_items[i + 1]?.gameObjectOrNull?.transform, 0, 96);
                var b = _items[i];
                if (b != null) tick(b);
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _holes > 0 && _holes * 4 >= _count) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            _setSlot(b, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
            if (_items[i] is { } b) _setSlot(b, -1);
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
