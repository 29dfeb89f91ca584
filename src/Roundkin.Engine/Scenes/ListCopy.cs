using System.Buffers;

namespace Roundkin.Engine.Scenes;

/// <summary>
/// A copy of a list, to walk while the walk may change the list (a step that adds or removes
/// components or children). Its array is rented from the shared pool and handed back on
/// disposal, so walking a tree that is switched on and off again allocates nothing once warm.
/// </summary>
internal readonly struct ListCopy<T> : IDisposable
{
    private readonly T[] _items;
    private readonly int _count;

    public ListCopy(ListView<T> list)
    {
        _count = list.Count;
        _items = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        for (var i = 0; i < _count; i++) _items[i] = list[i];
    }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public void Dispose()
    {
        if (_items.Length > 0) ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}
