namespace Hardpoint.Platform;

/// <summary>
/// Components that receive one kind of per-step hook, in run order then registration order.
/// Removal is lazy: entries whose component stopped running are dropped after the pass.
/// </summary>
internal sealed class HookList
{
    private readonly SortedDictionary<int, List<Component>> _buckets = new();
    private List<Component>[] _ordered = Array.Empty<List<Component>>();

    public void Add(Component c, int order) => Bucket(order).Add(c);

    /// <summary>Room for <paramref name="count"/> more entries of this run order.</summary>
    public void MakeRoom(int order, int count)
    {
        var list = Bucket(order);
        list.EnsureCapacity(list.Count + count);
    }

    private List<Component> Bucket(int order)
    {
        if (!_buckets.TryGetValue(order, out var list))
        {
            list = new List<Component>();
            _buckets.Add(order, list);
            _ordered = _buckets.Values.ToArray();
        }
        return list;
    }

    /// <summary>Runs <paramref name="call"/> on every entry that <paramref name="isLive"/> accepts; components added
    /// during the pass wait for the next one.</summary>
    public void Run(Action<Component> call, Func<Component, bool> isLive, Action<Component> onDropped)
    {
        var buckets = _ordered;
        for (int b = 0; b < buckets.Length; b++)
        {
            var list = buckets[b];
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (isLive(c)) call(c);
            }
        }
        for (int b = 0; b < buckets.Length; b++)
        {
            var list = buckets[b];
            int w = 0;
            for (int r = 0; r < list.Count; r++)
            {
                var c = list[r];
                if (c.IsEnabledNotified && !c.IsDestroyed) list[w++] = c;
                else onDropped(c);
            }
            if (w < list.Count) list.RemoveRange(w, list.Count - w);
        }
    }

    public int Count
    {
        get { int n = 0; foreach (var l in _ordered) n += l.Count; return n; }
    }
}
