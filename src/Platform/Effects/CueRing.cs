namespace Playcare.Platform;

/// <summary>
/// A fixed-size first-in first-out buffer of value records for a host to drain. When it is full the oldest
/// record gives way, so an engine whose host never drains it keeps a bounded buffer and allocates nothing.
/// </summary>
internal sealed class CueRing<T>(int capacity)
    where T : struct
{
    private readonly T[] items = new T[capacity];
    private int head;

    public int Count { get; private set; }

    public long Dropped { get; private set; }

    public void Add(in T item)
    {
        if (Count == items.Length)
        {
            head = (head + 1) % items.Length;
            Count--;
            Dropped++;
        }
        items[(head + Count) % items.Length] = item;
        Count++;
    }

    public bool TryTake(out T item)
    {
        if (Count == 0)
        {
            item = default;
            return false;
        }
        item = items[head];
        items[head] = default; // drop references to components
        head = (head + 1) % items.Length;
        Count--;
        return true;
    }

    public T this[int index] => items[(head + index) % items.Length];

    public void Clear()
    {
        while (TryTake(out _))
        {
        }
    }
}
