using System.Runtime.CompilerServices;

namespace Ringfall.Engine.Scenes;

/// <summary>
/// Reused storage for passes that walk a copy of a list their hooks may change. Passes nest (a hook may start
/// another pass), so each pass pushes its copy on top, walks it between the marks it took, and pops it.
/// </summary>
internal sealed class SnapshotStack<T> where T : class
{
    private T[] _items = new T[32];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    public void Push(T item)
    {
        Reserve(1);
        _items[Count++] = item;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void PushAll(List<T> items)
    {
        Reserve(items.Count);
        items.CopyTo(_items, Count);
        Count += items.Count;
    }

    /// <summary>Drops everything above <paramref name="mark"/>, the count the pass saw before it pushed.</summary>
    public void PopTo(int mark)
    {
        // Cleared so the storage holds no dead objects alive.
        Array.Clear(_items, mark, Count - mark);
        Count = mark;
    }

    /// <summary>Room for <paramref name="more"/> items above those held now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Reserve(int more)
    {
        if (Count + more > _items.Length)
        {
            Array.Resize(ref _items, Math.Max(Count + more, _items.Length * 2));
        }
    }
}
