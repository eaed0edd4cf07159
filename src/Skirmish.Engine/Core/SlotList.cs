namespace Skirmish.Engine;

/// <summary>
/// An ordered list with O(1) removal: removed slots become null and are squeezed out by
/// <see cref="Compact"/> at a safe point, so callbacks can add and remove while it is walked.
/// Items remember their slot through <c>setIndex</c>.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private readonly Action<T, int> setIndex;
    internal T?[] items = new T?[16];
    internal int count;
    private int holes;

    public SlotList(Action<T, int> setIndex) => this.setIndex = setIndex;

    public int Count => count;

    public int LiveCount => count - holes;

    public void Add(T item)
    {
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        setIndex(item, count);
        count++;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count || items[index] is null)
            return;
        setIndex(items[index]!, -1);
        items[index] = null;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0)
            return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var item = items[r];
            if (item is null)
                continue;
            if (w != r)
            {
                items[w] = item;
                setIndex(item, w);
            }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } item)
                setIndex(item, -1);
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
